namespace Zemba.Engine;

/// <summary>How a render texture is made. Sizes are clamped to at least one pixel.</summary>
public readonly record struct RenderTextureDescriptor
{
    public RenderTextureDescriptor(int width, int height, RenderTextureFormat format = RenderTextureFormat.Default, int depthBufferBits = 0)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Format = format;
        DepthBufferBits = depthBufferBits switch
        {
            <= 0 => 0,
            <= 16 => 16,
            _ => 24,
        };
    }

    public int Width { get; init; }
    public int Height { get; init; }
    public RenderTextureFormat Format { get; init; }
    /// <summary>0, 16 or 24.</summary>
    public int DepthBufferBits { get; init; }
    public int MsaaSamples { get; init; } = 1;

    public bool IsDepthFormat => Format is RenderTextureFormat.Shadowmap or RenderTextureFormat.Depth;
}
