namespace Zemba.Tests.Shared;

/// <summary>A test of a real window: skipped, with the reason, where no display is reachable.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "No DISPLAY for the window: run the tests under xvfb-run.";

    public DisplayFactAttribute()
    {
        if (!HasDisplay)
            Skip = NoDisplay;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A table of cases drawn in a window: skipped, with the reason, where no display is reachable.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = DisplayFactAttribute.NoDisplay;
    }
}

/// <summary>
/// The hidden window that a test class draws with. The display is asked first: a display that is set but cannot
/// be opened fails the tests that need the window, with the reason, where the window library would end the test host.
/// </summary>
public static class TestWindow
{
    /// <summary>Opens the hidden window; returns why it could not be opened, or null once it is open.</summary>
    public static string? OpenHidden(int width, int height, string title)
    {
        if (Zemba.Engine.Desktop.DisplayProbe.Problem() is { } problem)
            return problem;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        return Raylib_cs.Raylib.IsWindowReady() ? null : "The display answers but the window library opened no window on it (no OpenGL?).";
    }
}
