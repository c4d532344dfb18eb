/*
 * Constructor arguments fix the queue range, sort order and event, so one class serves several
 * stages; Execute only hands the stored settings to DrawRenderers.
 */
namespace Zemba.Engine;

/// <summary>The built-in opaque and transparent stages.</summary>
internal sealed class DrawObjectsPass : RenderPass
{
    private readonly FilteringSettings _filtering;
    private readonly DrawingSettings _drawing;

    public DrawObjectsPass(string name, RenderQueueRange range, RenderPassEvent passEvent, SortOrder sort) : base(name)
    {
        Event = passEvent;
        // Built once here, so Execute creates no settings of its own.
        _filtering = new FilteringSettings(range);
        _drawing = new DrawingSettings(DrawingSettings.DefaultPassNames, sort);
    }

    public override void Execute(RenderContext context, RenderingData renderingData) =>
        context.DrawRenderers(renderingData, _drawing, _filtering);
}
