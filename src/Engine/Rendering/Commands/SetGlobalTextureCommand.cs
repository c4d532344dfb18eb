namespace Zemba.Engine;

public sealed record SetGlobalTextureCommand(string Name, RenderTargetIdentifier Texture) : RenderCommand;
