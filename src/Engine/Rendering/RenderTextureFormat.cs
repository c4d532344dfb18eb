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
