namespace Zemba.Engine;

/// <summary>Which renderers the stock pass draws.</summary>
public sealed class RenderObjectsFilter
{
    public RenderQueueType RenderQueueType { get; set; } = RenderQueueType.Opaque;
    public int LayerMask { get; set; } = -1;
    public string[] PassNames { get; set; } = [];
}
