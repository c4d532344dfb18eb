namespace Zemba.Engine;

/// <summary>
/// The seam between the headless pipeline and a graphics backend. Clip space follows the GL convention;
/// shader inputs not on the material or block come from the globals on <see cref="Shader"/>.
/// </summary>
public interface IRenderDevice
{
    /// <summary>True when depth runs from 1 at the near plane to 0 at the far plane.</summary>
    bool UsesReversedDepth { get; }

    /// <summary>Turns a GL-convention projection into the device's own clip-space convention.</summary>
    Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture);

    void BeginFrame(int screenWidth, int screenHeight);

    void EndFrame();

    /// <summary>Both null: the screen. A depth-only texture comes as <paramref name="depth"/>.</summary>
    void SetRenderTarget(RenderTexture? color, RenderTexture? depth);

    void SetViewport(Rect pixelRect);

    void Clear(ClearFlag flags, Color color);

    void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection);

    void Draw(in DrawCall call);

    /// <summary>Draws <paramref name="source"/> over the current viewport with one pass of the material.</summary>
    void Blit(Texture? source, Material material, int pass);

    void CopyDepth(RenderTexture source, RenderTexture destination);

    void BeginSample(string name);

    void EndSample(string name);

    /// <summary>The frame's debug labels and lines, after every camera; the list is reused next frame. Ignored unless the device draws them.</summary>
    void DrawDebug(DebugDrawList list)
    {
    }

    /// <summary>The texture will not be used again: free what the device holds for it.</summary>
    void ReleaseTexture(RenderTexture texture);
}
