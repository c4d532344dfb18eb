/*
 * Keeps the descriptor it was made from as the one source of its size, format and depth; only the
 * filter can change after construction.
 */
namespace Zemba.Engine;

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

    /// <summary>
    /// A Shadowmap or Depth format counts as depth even with 0 depth bits, since the texture itself
    /// is the depth.
    /// </summary>
    public bool HasDepth => Descriptor.DepthBufferBits > 0 || Descriptor.IsDepthFormat;
}
