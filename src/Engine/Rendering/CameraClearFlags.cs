namespace Zemba.Engine;

public enum CameraClearFlags
{
    /// <summary>Colour and depth, colour to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    DepthOnly,
    Nothing,
}
