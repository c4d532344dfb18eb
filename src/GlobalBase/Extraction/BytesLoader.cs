using Zemba.Engine;
using Zemba.Platform.Java;

namespace ZembaHot;

/// <summary>
/// Extracts one package asset through the app's Java reader into a temporary file beside the local resources
/// (its name followed by "@@") and deletes that file when disposed. Build instances on one thread at a time.
/// </summary>
public class BytesLoader : IDisposable
{
    private const string ExtractSuffix = "@@";

    // The reader is opened once per process; each call opens and releases its own handle on the class.
    private static bool _readerOpened;

    /// <summary>The extracted temporary file; null when nothing was extracted, and after disposal.</summary>
    public string? outFile;

    private bool disposed;

    static BytesLoader() => EngineRuntime.RegisterResetHook(() => _readerOpened = false);

    public BytesLoader(string? path)
    {
        OpenReader();
        if (path is null)
            return;
        try
        {
            var name = FileNamePart(path);
            if (name.Length == 0)
                return;
            if (!_readerOpened)
                throw new InvalidOperationException("The package reader is not open: the app has no activity yet.");
            outFile = ResPathDefine.BundleToLocalFile(name) + ExtractSuffix;
            if (JavaBridge.CallStatic<bool>(JavaClassNames.Reader, "ReadToFile", name, outFile))
                return;
            Logger.LogWarning("Failed to call ReadToFile: " + path);
            outFile = null;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            outFile = null;
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
            return;
        if (outFile is not null)
        {
            // A missing file is no failure; any other is the caller's to see.
            File.Delete(outFile);
            outFile = null;
        }
        disposed = true;
    }

    /// <summary>Opens the Java reader with the current activity; without one, the next construction tries again.</summary>
    private static void OpenReader()
    {
        if (_readerOpened)
            return;
        using var activity = JavaBridge.CurrentActivity();
        if (activity is null)
            return;
        JavaBridge.CallStatic(JavaClassNames.Reader, "Open", activity);
        _readerOpened = true;
    }

    private static string FileNamePart(string path) => path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
}
