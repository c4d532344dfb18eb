namespace Zemba.Engine;

public enum CameraRenderType
{
    /// <summary>Renders into its own target, then its overlay stack on top.</summary>
    Base,
    /// <summary>Renders only as part of a base camera's stack.</summary>
    Overlay,
}
