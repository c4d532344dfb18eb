namespace Zemba.Engine;

public sealed record SetViewProjectionCommand(Matrix4x4 View, Matrix4x4 Projection) : RenderCommand;
