using System.Globalization;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Console lines with a local time stamp, written whether or not logging is switched on.</summary>
public static class SimpleLog
{
    public static string Prefix => string.Format(CultureInfo.InvariantCulture, "[{0:HH.mm.ss.fff}]", DateTime.Now);

    public static void Log(string strMsg) => EngineConsole.Log(Prefix + strMsg);

    public static void LogWarning(string strMsg) => EngineConsole.LogWarning(Prefix + strMsg);

    public static void LogError(string strMsg) => EngineConsole.LogError(Prefix + strMsg);

    public static void LogException(Exception ex) => LogException(ex, null);

    public static void LogException(Exception ex, EngineObject? context)
    {
        EngineConsole.LogWarning(Prefix + "Exception Occurred:", context);
        EngineConsole.LogException(ex, context);
    }
}
