/*
 * Names the temporary target to release, matching the name given to GetTemporaryRT.
 */
namespace Zemba.Engine;

public sealed record ReleaseTemporaryCommand(string Name) : RenderCommand
{
    public string Name { get; internal set; } = Name;
}
