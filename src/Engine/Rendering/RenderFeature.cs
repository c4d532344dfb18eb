namespace Zemba.Engine;

/// <summary>
/// An entry of a renderer asset: <see cref="Create"/> builds its passes when the asset is (re)built,
/// <see cref="AddRenderPasses"/> enqueues them for each camera in each frame.
/// </summary>
public abstract class RenderFeature
{
    /// <summary>The feature's object name in the asset.</summary>
    public string Name { get; set; } = "";

    public bool IsActive { get; set; } = true;

    public abstract void Create();

    public abstract void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData);

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}
