namespace Zemba.Engine;

/// <summary>A full-target copy through a material; <see cref="Pass"/> -1 runs every pass in order.</summary>
public sealed record BlitCommand(RenderTargetIdentifier Source, RenderTargetIdentifier Destination, Material? Material, int Pass) : RenderCommand
{
    public RenderTargetIdentifier Source { get; internal set; } = Source;
    public RenderTargetIdentifier Destination { get; internal set; } = Destination;
    public Material? Material { get; internal set; } = Material;
    public int Pass { get; internal set; } = Pass;
}
