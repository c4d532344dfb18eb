namespace Zemba.Engine;

public sealed record ClearRenderTargetCommand(ClearFlag Flags, Color Color) : RenderCommand;
