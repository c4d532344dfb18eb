using Zemba.Engine;

/// <summary>
/// The process-wide logger of the system and of the downloaded game. Silent until <see cref="SetDebug"/> turns
/// it on; most lines also go to the debug file while its own switch is on.
/// </summary>
public static class Logger
{
    public static bool DEBUG;

    static Logger() => EngineRuntime.RegisterResetHook(() => DEBUG = false);

    public static bool Available => DEBUG;

    public static void SetDebug(bool debug)
    {
        if (DEBUG == debug)
            return;
        DEBUG = debug;
        EngineConsole.Log("<color=yellow>Game Open LOG " + (debug ? "True" : "False") + "</color>");
    }

    public static void Log(object? message)
    {
        if (!DEBUG)
            return;
        EngineConsole.Log(Text(message));
        FileDebug.Log(Text(message), DebugType.Debug);
    }

    public static void Log(object? message, EngineObject? content)
    {
        if (!DEBUG)
            return;
        EngineConsole.Log(Text(message), content);
        FileDebug.Log(WithContent(message, content), DebugType.Debug);
    }

    public static void LogRed(object? message) => Coloured("red", message);
    public static void LogYellow(object? message) => Coloured("yellow", message);
    public static void LogBlue(object? message) => Coloured("blue", message);
    public static void LogGreen(object? message) => Coloured("green", message);
    public static void LogCyan(object? message) => Coloured("cyan", message);

    public static void LogOrange(object? message)
    {
        if (DEBUG)
            EngineConsole.Log($"<color=#FF7F00>{Text(message)}</color>");
    }

    public static void LogWarning(object? message)
    {
        if (!DEBUG)
            return;
        EngineConsole.LogWarning(Text(message));
        FileDebug.Log(Text(message), DebugType.Warning);
    }

    public static void LogWarning(object? message, EngineObject? content)
    {
        if (!DEBUG)
            return;
        EngineConsole.LogWarning(Text(message), content);
        FileDebug.Log(WithContent(message, content), DebugType.Warning);
    }

    public static void LogError(object? message)
    {
        if (!DEBUG)
            return;
        EngineConsole.LogError(Text(message));
        FileDebug.Log(Text(message), DebugType.Error);
    }

    public static void LogError(object? message, EngineObject? content)
    {
        if (!DEBUG)
            return;
        EngineConsole.LogError(Text(message), content);
        FileDebug.Log(WithContent(message, content), DebugType.Error);
    }

    public static void LogException(Exception e)
    {
        if (!DEBUG)
            return;
        if (e is null)
            EngineConsole.Log(LogKind.Exception, "Null");
        else
            EngineConsole.LogException(e);
    }

    public static void LogFormat(string format, params object?[] args)
    {
        if (DEBUG)
            EngineConsole.Log(LogText.Format(format, args));
    }

    public static void LogByType(LogKind type, string log)
    {
        if (DEBUG)
            EngineConsole.Log(type, log ?? "Null");
    }

    private static void Coloured(string colour, object? message)
    {
        if (!DEBUG)
            return;
        EngineConsole.Log($"<color={colour}>{Text(message)}</color>");
        FileDebug.Log(Text(message), DebugType.Debug);
    }

    private static string Text(object? message) => LogText.Of(message);

    private static string WithContent(object? message, EngineObject? content) =>
        "Content: " + (content?.Name ?? "Null") + " Message : " + Text(message);
}
