namespace Zemba.Engine;

public sealed record SetGlobalMatrixCommand(string Name, Matrix4x4 Value) : RenderCommand;
