namespace Zemba.Engine;

/// <summary>A light; only directional lights exist. It shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Owner.Transform.Forward;

    /// <summary>Every enabled light on an active object, in the order the engine holds them.</summary>
    public static Light[] FindActive() => SceneObject.FindComponents<Light>().Where(l => l.IsActiveAndEnabled).ToArray();
}
