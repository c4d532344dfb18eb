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

    /// <summary>
    /// The most bytes a body of no expected length may bring; 0 or less for the package's largest download. A
    /// longer body ends the operator: a server that sends it sends it again.
    /// </summary>
    internal long MaxLength { get; init; }

    /// <summary>Reads a body that has come into what the caller wants of it, into <see cref="BodyRead"/>.</summary>
    internal Func<byte[], object?>? ReadBody { get; init; }

    /// <summary>What <see cref="ReadBody"/> made of the body; null when there is none or it failed.</summary>
    internal object? BodyRead { get; private set; }

    private const int SmallBodyBytes = 16 << 10;

    private static object? ReadOrNull(Func<byte[], object?> read, byte[] body)
    {
        try
        {
            return read(body);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>A body came longer than <see cref="MaxLength"/> allows; the operator failed on it.</summary>
    internal bool BodyTooLong { get; private set; }

    /// <summary>The package's bound on a file whose length nobody lists: the manifest, the patch list, the server-list answer.</summary>
    internal static long ListingCap => Setting(s => s.LargestListingBytes, ZembaBuild.PackageSettings.DefaultLargestListingBytes);

    // Memory follows the bytes: a body is never let grow past what is expected, or past the bound it is given.
    private long MaxBodyBytes => ExpectedLength >= 0 ? ExpectedLength
        : MaxLength > 0 ? MaxLength
        : Setting(s => s.LargestDownloadBytes, ZembaBuild.PackageSettings.DefaultLargestDownloadBytes);

    // Reading needs no other package setting, so a package without its settings still reads within the default.
    private static long Setting(Func<ZembaBuild.PackageSettings, long> setting, long fallback)
    {
        try
        {
            return setting(ZembaBuild.PackageSettings.Current);
        }
        catch (FileNotFoundException)
        {
            return fallback;
        }
    }

    protected override IEnumerator DoLoadFile()
    {
        var request = WebRequest.Get(PathToFile);
        request.TimeoutSeconds = RequestTimeoutSeconds;
        var limit = Math.Max(MaxBodyBytes, 1);
        request.MaxBodyBytes = limit;
        try
        {
            request.Send();
            // Looked at every frame rather than every 0.2 s: an answer that arrives early is taken at once.
            yield return new WaitUntil(() => request.IsDone || IsPastDeadline);
            if (request.IsSuccess)
            {
                Data = request.Bytes;
                if (ReadBody is { } read && Data is { } body)
                {
                    // A long body takes longer than a frame to read, so it is read on the pool; a short one here.
                    var reading = body.Length < SmallBodyBytes ? Task.FromResult(ReadOrNull(read, body)) : WorkerPool.Run(() => ReadOrNull(read, body));
                    yield return WaitFor(reading);
                    BodyRead = reading.Result;
                }
            }
            else if (request.Outcome == WebOutcome.DataProcessingError && ExpectedLength < 0)
            {
                var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Read data failed, body longer than {0} bytes", limit);
                Logger.LogWarning("[" + LogTag + "] " + text);
                BodyTooLong = true;
                Fail(text);
            }
        }
        finally
        {
            SafeDispose(request, request.Abort);
        }
    }
}
