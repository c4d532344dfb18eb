/*
 * Turns each logged message into one immutable ConsoleEntry and delivers it synchronously, first
 * to the optional standard-output echo, then to the MessageLogged subscribers. The shorthand
 * methods funnel into Log(LogKind, ...), so the delivery rules live there alone. ConsoleCapture is
 * one such subscriber: it hooks the event when constructed, gathers entries under its own lock and
 * unhooks on Dispose.
 */
namespace Zemba.Engine;

public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public sealed record ConsoleEntry(LogKind Kind, string Text, EngineObject? Context);

/// <summary>The engine console. Safe from any thread; listeners run on the thread that logged.</summary>
public static class EngineConsole
{
    private static readonly Lock _echoGate = new();

    public static event Action<ConsoleEntry>? MessageLogged;

    /// <summary>The desktop host turns this on so the console also reaches standard output.</summary>
    public static bool EchoToStandardOutput { get; set; }

    public static void Log(object? message, EngineObject? context = null) => Log(LogKind.Log, message, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Log(LogKind.Warning, message, context);

    public static void LogError(object? message, EngineObject? context = null) => Log(LogKind.Error, message, context);

    public static void LogAssert(object? message, EngineObject? context = null) => Log(LogKind.Assert, message, context);

    /// <summary>
    /// Flattens the exception into text, so listeners get no exception object; the trace part is
    /// empty if it was never thrown.
    /// </summary>
    public static void LogException(Exception exception, EngineObject? context = null) =>
        Log(LogKind.Exception, $"{exception.GetType().FullName}: {exception.Message}\n{exception.StackTrace}", context);

    public static void Log(LogKind kind, object? message, EngineObject? context = null)
    {
        var entry = new ConsoleEntry(kind, message?.ToString() ?? "Null", context);
        if (EchoToStandardOutput)
        {
            // Released before the listeners run, so a slow listener does not hold up other
            // threads' echo.
            lock (_echoGate)
                Console.Out.WriteLine(kind == LogKind.Log ? entry.Text : $"[{kind}] {entry.Text}");
        }
        // The local copy cannot turn null between the check and the loop; a handler removed
        // meanwhile may still receive this entry.
        var handlers = MessageLogged;
        if (handlers is null)
            return;
        // Called one by one, because invoking the combined delegate would stop at the first
        // handler that throws.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(entry);
            }
            catch
            {
                // A broken listener must not break the caller that logged.
            }
        }
    }

    /// <summary>Collects every entry logged until disposed.</summary>
    public static ConsoleCapture Capture() => new();

    internal static void Reset()
    {
        MessageLogged = null;
        EchoToStandardOutput = false;
    }
}

public sealed class ConsoleCapture : IDisposable
{
    private readonly List<ConsoleEntry> _entries = [];
    private readonly Lock _gate = new();

    internal ConsoleCapture() => EngineConsole.MessageLogged += Add;

    public IReadOnlyList<ConsoleEntry> Entries
    {
        get
        {
            // Copied under the lock, so callers can enumerate while other threads log.
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public IReadOnlyList<string> Texts => Entries.Select(e => e.Text).ToArray();

    public bool Contains(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    private void Add(ConsoleEntry entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }

    public void Dispose() => EngineConsole.MessageLogged -= Add;
}
