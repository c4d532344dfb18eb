/*
 * Records one named global vector by value, refilled when the command is reused.
 */
namespace Zemba.Engine;

public sealed record SetGlobalVectorCommand(string Name, Vector4 Value) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public Vector4 Value { get; internal set; } = Value;
}
