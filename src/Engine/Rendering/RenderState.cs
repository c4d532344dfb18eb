namespace Zemba.Engine;

/// <summary>The fixed-function state a shader pass draws with.</summary>
public readonly record struct RenderState(CullMode Cull, bool DepthTest, bool DepthWrite, BlendMode Blend)
{
    // Without it, new() on a struct would give all-zero state: no culling, no depth.
    public RenderState() : this(CullMode.Back, true, true, BlendMode.None)
    {
    }

    public static RenderState Opaque => new();
    public static RenderState Transparent => new(CullMode.Back, true, false, BlendMode.Alpha);
    /// <summary>Full-screen copies: no culling, no depth.</summary>
    public static RenderState Overlay => new(CullMode.Off, false, false, BlendMode.None);
}
