using System.Text;
using Zemba.Engine;

/// <summary>
/// The debug file "_LOG.log" in the persistent data directory. It is set up on first use and cut then, so a
/// process never reads as a continuation of the last one; lines reach it only while <see cref="Open"/> is set.
/// </summary>
public sealed class FileDebug : IDisposable
{
    private static readonly Lock _gate = new();
    private static string _filePrefix = "";
    private static FileStream? fs;
    private static StreamWriter? writer;
    private static bool _open;

    static FileDebug() => EngineRuntime.RegisterResetHook(Reset);

    public static string FILEPATH => AppPaths.PersistentDataPath + GetFilePrefix() + "_LOG.log";

    public static string GetFilePrefix()
    {
        if (string.IsNullOrEmpty(_filePrefix))
            _filePrefix = "/";
        return _filePrefix;
    }

    public static bool Open
    {
        get
        {
            EnsureFile();
            return _open;
        }
        set
        {
            EnsureFile();
            _open = value;
        }
    }

    public static void Log(string msg, DebugType type)
    {
        lock (_gate)
        {
            EnsureFile();
            if (!_open || writer is null || fs is null)
                return;
            try
            {
                writer.Write("[" + type + "]" + msg + Environment.NewLine);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // Logging never changes the caller's flow.
            }
        }
    }

    public static void LogFormat(string format, DebugType type, params object?[] args) => Log(LogText.Format(format, args), type);

    public void Dispose() => Close();

    private static void EnsureFile()
    {
        lock (_gate)
        {
            if (fs is not null)
                return;
            try
            {
                fs = new FileStream(FILEPATH, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                fs.SetLength(0);
                writer = new StreamWriter(fs, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.LogWarning($"Debug file unavailable: {e.Message}");
                fs = null;
                writer = null;
            }
        }
    }

    private static void Close()
    {
        lock (_gate)
        {
            writer?.Dispose();
            fs?.Dispose();
            writer = null;
            fs = null;
        }
    }

    internal static void Reset()
    {
        Close();
        lock (_gate)
        {
            _open = false;
            _filePrefix = "";
        }
    }
}
