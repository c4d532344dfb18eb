namespace Zemba.Engine.Desktop;

/// <summary>
/// Where the engine's screen meets the window: the engine's y runs up from the bottom-left corner, the window's
/// rows (drawing and the mouse alike) run down from the top-left one.
/// </summary>
internal static class WindowAxis
{
    /// <summary>A screen rectangle as the window's pixels: left, top, width, height.</summary>
    public static ScreenRect ToWindow(ScreenRect rect, float windowHeight) => rect with { Y = windowHeight - rect.Top };

    /// <summary>A window row, such as the mouse's, as the engine's screen y.</summary>
    public static float ToScreenY(float windowY, float windowHeight) => windowHeight - windowY;
}
