namespace Zemba.Engine;

/// <summary>
/// A device that keeps only the names of the meshes and materials it drew with, in a set that stops growing once
/// each is seen: for measuring what the engine itself allocates in a frame.
/// </summary>
public sealed class SilentDevice : IRenderDevice
{
    public HashSet<string> Drawn { get; } = new(StringComparer.Ordinal);

    public bool UsesReversedDepth => false;
    public Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;
    public void BeginFrame(int screenWidth, int screenHeight) { }
    public void EndFrame() { }
    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth) { }
    public void SetViewport(Rect pixelRect) { }
    public void Clear(ClearFlag flags, Color color) { }
    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) { }

    public void Draw(in DrawCall call)
    {
        Drawn.Add(call.Mesh.Name);
        Drawn.Add(call.Material.Name);
    }

    public void Blit(Texture? source, Material material, int pass) => Drawn.Add(material.Name);
    public void CopyDepth(RenderTexture source, RenderTexture destination) { }
    public void BeginSample(string name) { }
    public void EndSample(string name) { }
    public void DrawDebug(DebugDrawList list) { }
    public void ReleaseTexture(RenderTexture texture) { }
}
