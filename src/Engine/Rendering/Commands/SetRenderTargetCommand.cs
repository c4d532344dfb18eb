/*
 * Records a colour and depth target pair; the colour-only overload stores
 * RenderTargetIdentifier.None as Depth.
 */
namespace Zemba.Engine;

public sealed record SetRenderTargetCommand(RenderTargetIdentifier Color, RenderTargetIdentifier Depth) : RenderCommand
{
    public RenderTargetIdentifier Color { get; internal set; } = Color;
    public RenderTargetIdentifier Depth { get; internal set; } = Depth;
}
