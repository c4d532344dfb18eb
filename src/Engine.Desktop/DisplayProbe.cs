using System.Runtime.InteropServices;

namespace Zemba.Engine.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window library is given the window: when its
/// own connection fails, the window library goes on and crashes the whole process, so the answer must come first.
/// </summary>
public static partial class DisplayProbe
{
    public const string DisplayVariable = "DISPLAY";

    // An X server resets when its last client leaves and refuses connections meanwhile: a refusal is tried again
    // for a moment before it counts.
    private const int Attempts = 10;
    private static readonly TimeSpan _pause = TimeSpan.FromMilliseconds(100);

    /// <summary>Why no window can be opened here, or null when the X display answers.</summary>
    public static string? Problem()
    {
        using var held = Hold(out var problem);
        return problem;
    }

    /// <summary>
    /// A connection to the display, held until disposed, or null with why there is none. While it is held the
    /// server has a client and cannot reset, so a window opened meanwhile is not refused by another program's exit.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        var display = Environment.GetEnvironmentVariable(DisplayVariable);
        if (string.IsNullOrEmpty(display))
        {
            problem = $"No {DisplayVariable} is set: run under an X display or a virtual one (Xvfb).";
            return null;
        }
        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var connection = XOpenDisplay(null);
                if (connection != IntPtr.Zero)
                {
                    problem = null;
                    return new Connection(connection);
                }
                if (attempt < Attempts)
                    Thread.Sleep(_pause);
            }
            problem = $"The X display {display} cannot be opened: no X server answers there, or it refuses this program.";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"The X library (libX11.so.6) cannot be loaded to reach the display {display}: {e.Message}";
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
                _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
