/*
 * Keeps view and projection in one command so that they are recorded together.
 */
namespace Zemba.Engine;

public sealed record SetViewProjectionCommand(Matrix4x4 View, Matrix4x4 Projection) : RenderCommand
{
    public Matrix4x4 View { get; internal set; } = View;
    public Matrix4x4 Projection { get; internal set; } = Projection;
}
