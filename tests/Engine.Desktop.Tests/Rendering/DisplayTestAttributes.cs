namespace Zemba.Engine.Desktop.Tests.Rendering;

/// <summary>A test that draws through OpenGL: reported skipped where no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayTests.SkipReason;
}

/// <summary>A table of cases that draw through OpenGL: reported skipped where no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayTests.SkipReason;
}

internal static class DisplayTests
{
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "No DISPLAY: run the tests under xvfb-run to draw through OpenGL." : null;
}
