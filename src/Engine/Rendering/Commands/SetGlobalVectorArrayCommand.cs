namespace Zemba.Engine;

public sealed record SetGlobalVectorArrayCommand(string Name, Vector4[] Values) : RenderCommand;
