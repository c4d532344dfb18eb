namespace Zemba.Engine;

public sealed record SetRenderTargetCommand(RenderTargetIdentifier Color, RenderTargetIdentifier Depth) : RenderCommand;
