namespace Zemba.Engine;

public enum RenderTextureFormat
{
    /// <summary>The device's low-dynamic-range colour format: 8 bits per channel, RGBA.</summary>
    Default,
    ARGB32,
    /// <summary>One 8-bit channel.</summary>
    R8,
    /// <summary>Depth only, for shadow maps.</summary>
    Shadowmap,
    Depth,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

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

/// <summary>A texture the device draws into: a colour buffer, optionally with depth, or depth alone.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(RenderTextureDescriptor descriptor, string name = "RenderTexture", FilterMode filter = FilterMode.Point)
        : base(name, descriptor.Width, descriptor.Height)
    {
        Descriptor = descriptor;
        Filter = filter;
    }

    public RenderTexture(int width, int height, int depthBufferBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
        : this(new RenderTextureDescriptor(width, height, format, depthBufferBits))
    {
    }

    public RenderTextureDescriptor Descriptor { get; }

    public FilterMode Filter { get; set; }

    public RenderTextureFormat Format => Descriptor.Format;

    public bool HasDepth => Descriptor.DepthBufferBits > 0 || Descriptor.IsDepthFormat;
}
