using System.Globalization;
using System.Runtime.InteropServices;

namespace Zemba.Engine.Desktop;

/// <summary>
/// How many threads the software GL driver rasterises with, when nobody chose. It starts one on every core, and each
/// pass waits for the slowest of them; the frame loop and the display server then take a core from one, and a frame
/// of many small passes (the effect views' chains) stalls. Two cores are left to them. A hardware driver ignores it.
/// </summary>
internal static partial class RasteriserThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const int CoresLeft = 2;

    /// <summary>Sets the driver's thread count for the window about to open, unless the environment sets it.</summary>
    public static void LeaveCoresFree()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
            return;
        // The driver reads the process's own environment, which the runtime's copy of it does not reach.
        _ = setenv(Variable, Count(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture), 0);
    }

    internal static int Count(int cores) => Math.Max(1, cores - CoresLeft);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
