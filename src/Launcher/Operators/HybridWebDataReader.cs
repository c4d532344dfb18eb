using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads a remote file, or a package file by its path, with one web request per attempt.</summary>
internal sealed class HybridWebDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
    : HybridDataReader(pathToFile, dataMD5, retryCount, timeout, checkInput)
{
    public override string LogTag => "HybridWebDataReader";

    /// <summary>The request's own time-out: the operator's, rounded to whole seconds.</summary>
    internal int RequestTimeoutSeconds => RequestTimeout(Timeout);

    internal static int RequestTimeout(float timeout) => (int)(timeout + 0.5f);

    /// <summary>The length the body must have, below 0 when not known; a longer body is stopped as it arrives.</summary>
    internal long ExpectedLength { get; init; } = -1;

    // Memory follows the bytes: a body is never let grow past what is expected, or past the package's bound.
    private long MaxBodyBytes => ExpectedLength >= 0 ? ExpectedLength : LargestDownload();

    // Reading needs no other package setting, so a package without its settings still reads within the default.
    private static long LargestDownload()
    {
        try
        {
            return ZembaBuild.PackageSettings.Current.LargestDownloadBytes;
        }
        catch (FileNotFoundException)
        {
            return ZembaBuild.PackageSettings.DefaultLargestDownloadBytes;
        }
    }

    protected override IEnumerator DoLoadFile()
    {
        var request = WebRequest.Get(PathToFile);
        request.TimeoutSeconds = RequestTimeoutSeconds;
        request.MaxBodyBytes = Math.Max(MaxBodyBytes, 1);
        try
        {
            request.Send();
            // Looked at every frame rather than every 0.2 s: an answer that arrives early is taken at once.
            yield return new WaitUntil(() => request.IsDone || IsPastDeadline);
            if (request.IsSuccess)
                Data = request.Bytes;
        }
        finally
        {
            SafeDispose(request, request.Abort);
        }
    }
}
