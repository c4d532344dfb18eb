namespace Rendering.Tests.PerObjectShadow;

/// <summary>A test that draws through OpenGL: reported skipped where no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: run the tests under xvfb-run to draw through OpenGL.";
    }
}
