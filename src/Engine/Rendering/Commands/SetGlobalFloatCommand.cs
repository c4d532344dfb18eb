namespace Zemba.Engine;

public sealed record SetGlobalFloatCommand(string Name, float Value) : RenderCommand;
