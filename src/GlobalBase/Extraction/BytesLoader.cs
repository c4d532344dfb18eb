using System.Collections.Concurrent;
using Zemba.Engine;
using Zemba.Platform.Java;

namespace ZembaHot;

/// <summary>
/// Extracts one package asset through the app's Java reader into a temporary file beside the local resources
/// (its name followed by "@@") and deletes that file when disposed. While one loader holds that file, another
/// loader of the same asset extracts into a file of its own (followed by a number), so neither overwrites nor
/// deletes what the other is copying. Build instances on one thread at a time.
/// </summary>
public class BytesLoader : IDisposable
{
    private const string ExtractSuffix = "@@";

    // The reader is opened once per process; each call opens and releases its own handle on the class.
    private static bool _readerOpened;

    // The extraction files that live loaders hold.
    private static readonly ConcurrentDictionary<string, byte> _heldFiles = new(StringComparer.Ordinal);

    /// <summary>The extracted temporary file; null when nothing was extracted, and after disposal.</summary>
    public string? outFile;

    private bool disposed;

    static BytesLoader() => EngineRuntime.RegisterResetHook(() =>
    {
        _readerOpened = false;
        _heldFiles.Clear();
    });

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
            outFile = HoldExtractionFile(ResPathDefine.BundleToLocalFile(name) + ExtractSuffix);
            if (JavaBridge.CallStatic<bool>(JavaClassNames.Reader, "ReadToFile", name, outFile))
                return;
            Logger.LogWarning("Failed to call ReadToFile: " + path);
            Release();
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            Release();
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
            DeleteQuietly(outFile);
            Release();
        }
        disposed = true;
    }

    private static string HoldExtractionFile(string preferred)
    {
        if (_heldFiles.TryAdd(preferred, 0))
            return preferred;
        for (var number = 1; ; number++)
        {
            var other = preferred + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_heldFiles.TryAdd(other, 0))
                return other;
        }
    }

    private void Release()
    {
        if (outFile is not null)
            _heldFiles.TryRemove(outFile, out _);
        outFile = null;
    }

    // Disposal runs on every way out of a copy, also when the local folder has gone meanwhile: it must not throw.
    private static void DeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Cannot delete the extracted file " + file + ": " + e.Message);
        }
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
