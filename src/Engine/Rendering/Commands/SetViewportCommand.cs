/*
 * Records a viewport rectangle in pixels, overwritten when CommandBuffer reuses the command.
 */
namespace Zemba.Engine;

public sealed record SetViewportCommand(Rect PixelRect) : RenderCommand
{
    public Rect PixelRect { get; internal set; } = PixelRect;
}
