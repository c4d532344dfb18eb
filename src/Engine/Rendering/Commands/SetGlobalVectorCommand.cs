namespace Zemba.Engine;

public sealed record SetGlobalVectorCommand(string Name, Vector4 Value) : RenderCommand;
