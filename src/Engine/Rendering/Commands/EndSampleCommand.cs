/*
 * Carries the name given to EndSample, replaced when CommandBuffer reuses the command.
 */
namespace Zemba.Engine;

public sealed record EndSampleCommand(string Name) : RenderCommand
{
    public string Name { get; internal set; } = Name;
}
