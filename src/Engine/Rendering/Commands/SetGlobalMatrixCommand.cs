/*
 * Records one named global matrix by value, refilled when the command is reused.
 */
namespace Zemba.Engine;

public sealed record SetGlobalMatrixCommand(string Name, Matrix4x4 Value) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public Matrix4x4 Value { get; internal set; } = Value;
}
