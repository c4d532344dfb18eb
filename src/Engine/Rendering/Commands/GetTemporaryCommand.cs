/*
 * Records a temporary target request; CommandBuffer passes a fresh descriptor, so later changes to
 * the caller's don't reach it.
 */
namespace Zemba.Engine;

public sealed record GetTemporaryCommand(string Name, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public RenderTextureDescriptor Descriptor { get; internal set; } = Descriptor;
    public FilterMode Filter { get; internal set; } = Filter;
}
