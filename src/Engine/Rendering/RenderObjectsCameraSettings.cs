namespace Zemba.Engine;

/// <summary>Settings of the stock pass's camera override.</summary>
public sealed class RenderObjectsCameraSettings
{
    public bool OverrideCamera { get; set; }
    public bool RestoreCamera { get; set; } = true;
    /// <summary>Moves the camera by this much in its own space for the draw.</summary>
    public Vector4 Offset { get; set; }
    public float CameraFieldOfView { get; set; } = 60f;
}
