using System.Runtime.InteropServices;

namespace Zemba.Engine.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window library is given the window: when its
/// own connection fails, the window library goes on and crashes the whole process, so the answer must come first.
/// </summary>
public static partial class DisplayProbe
{
    public const string DisplayVariable = "DISPLAY";

    /// <summary>Why no window can be opened here, or null when the X display answers.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable(DisplayVariable);
        if (string.IsNullOrEmpty(display))
            return $"No {DisplayVariable} is set: run under an X display or a virtual one (Xvfb).";
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
                return $"The X display {display} cannot be opened: no X server answers there, or it refuses this program.";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X library (libX11.so.6) cannot be loaded to reach the display {display}: {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
