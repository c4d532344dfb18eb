namespace Zemba.Engine;

public sealed record SetGlobalMatrixArrayCommand(string Name, Matrix4x4[] Values) : RenderCommand;
