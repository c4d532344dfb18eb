/*
 * Records a clear; the bool overload in CommandBuffer pairs Stencil with Depth.
 */
namespace Zemba.Engine;

public sealed record ClearRenderTargetCommand(ClearFlag Flags, Color Color) : RenderCommand
{
    public ClearFlag Flags { get; internal set; } = Flags;
    public Color Color { get; internal set; } = Color;
}
