namespace Zemba.Engine;

/// <summary>Renders the whole scene once through a recording device, under the features a test chooses.</summary>
public static class RecordedFrames
{
    public static RecordingDevice Render(int width, int height)
    {
        var device = new RecordingDevice();
        RenderPipeline.RenderAll(device, width, height);
        return device;
    }

    public static void UseFeatures(params RenderFeature[] features)
    {
        var asset = new RendererAsset();
        asset.Features.AddRange(features);
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }
}
