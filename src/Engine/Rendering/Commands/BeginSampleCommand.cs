/*
 * Carries a sample's name, settable so CommandBuffer can refill a reused command.
 */
namespace Zemba.Engine;

public sealed record BeginSampleCommand(string Name) : RenderCommand
{
    public string Name { get; internal set; } = Name;
}
