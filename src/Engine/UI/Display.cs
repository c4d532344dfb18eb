namespace Zemba.Engine;

/// <summary>The size of the screen the UI is laid out on, in pixels. The desktop host sets it every frame.</summary>
public static class Display
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;

    static Display() => EngineRuntime.RegisterResetHook(() => SetSize(DefaultWidth, DefaultHeight));

    public static int Width => _width;

    public static int Height => _height;

    public static void SetSize(int width, int height)
    {
        // A minimised window reports zero; keep the layout finite.
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }
}
