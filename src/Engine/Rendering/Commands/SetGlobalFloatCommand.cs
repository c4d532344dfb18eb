/*
 * Records a named global float, overwritten in place when the command is reused.
 */
namespace Zemba.Engine;

public sealed record SetGlobalFloatCommand(string Name, float Value) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public float Value { get; internal set; } = Value;
}
