/*
 * Records a renderer by reference with no matrix, so its placement is not captured at recording
 * time.
 */
namespace Zemba.Engine;

public sealed record DrawRendererCommand(Renderer Renderer, Material Material, int SubMesh, int Pass) : RenderCommand
{
    public Renderer Renderer { get; internal set; } = Renderer;
    public Material Material { get; internal set; } = Material;
    public int SubMesh { get; internal set; } = SubMesh;
    public int Pass { get; internal set; } = Pass;
}
