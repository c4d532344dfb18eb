namespace Zemba.Engine;

public sealed record SetViewportCommand(Rect PixelRect) : RenderCommand;
