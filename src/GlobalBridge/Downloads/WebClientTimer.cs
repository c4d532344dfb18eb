using System.Collections;
using System.Globalization;
using System.Text;
using Zemba.Engine;

namespace ZembaHot.Network;

/// <summary>
/// Downloads one address into memory or into a file, giving up once more frame time than the time-out has
/// passed. A routine yields it: the download starts at the first poll and its result lies in the fields once
/// the wait has ended. A file download grows in a temporary file beside the target and replaces the target only
/// when complete. A body in memory is held to the package's limit and read into text on a pool thread; the
/// fields change only on the main thread, and once the wait has ended only a cancel's text still lands.
/// </summary>
public class WebClientTimer : IKeepWaiting
{
    /// <summary>0 until the wait ends; then 1 after success and 0 after failure.</summary>
    public float process;

    /// <summary>Null after success; otherwise what failed.</summary>
    public string? error;

    private readonly string url;
    private readonly string? filePath;
    private readonly string? tempFilePath;
    private readonly bool requestGzip;
    private readonly float timeout;
    private readonly IEnumerator iterator;
    private float timeWaiting;
    private bool finished;
    private bool ended;
    private IDownloadClient? client;

    /// <param name="filePath">The target file; null downloads into memory.</param>
    /// <param name="timeout">Seconds of frame time; one that is not a finite number counts as 0.</param>
    /// <param name="requestGzip">Into memory only: ask for a gzip body, which <see cref="DownloadString2"/> holds decompressed.</param>
    public WebClientTimer(string url, string? filePath, float timeout, bool requestGzip)
    {
        Logger.Log("Connect " + ZembaHybrid.SecretMask.Address(url));
        this.url = url;
        this.filePath = filePath;
        // Compared with NaN the summed time would never be "greater", and the wait would never end.
        this.timeout = float.IsFinite(timeout) ? timeout : 0;
        this.requestGzip = requestGzip;
        if (filePath is not null)
            tempFilePath = filePath + ".tmp." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        finished = false;
        iterator = Steps();
    }

    /// <summary>Into memory: the body read as UTF-8; null otherwise.</summary>
    public string? DownloadString { get; private set; }

    /// <summary>
    /// Into memory: the body gzip-decompressed and read as UTF-8; null (with a line when it began as gzip) when
    /// the body is not whole gzip data or inflates past the package's limit.
    /// </summary>
    public string? DownloadString2 { get; private set; }

    public bool KeepWaiting => iterator.MoveNext() && iterator.Current is true;

    /// <summary>File downloads report their progress here, on the main thread.</summary>
    protected virtual void ProgressChanged(object? sender, DownloadProgressEventArgs e)
    {
    }

    private IEnumerator Steps()
    {
        process = 0;
        timeWaiting = 0;
        try
        {
            client = DownloadClients.Create();
            var address = new Uri(url);
            if (filePath is not null)
            {
                ThrowIfFolderIsMissing();
                client.ProgressChanged += ProgressChanged;
                client.FileCompleted += OnFileCompleted;
                client.DownloadFileAsync(address, tempFilePath!);
            }
            else
            {
                if (requestGzip)
                    client.SetRequestHeader("Accept-Encoding", "gzip");
                client.MaxDataBytes = DownloadLimits.InMemoryBytes();
                client.DataCompleted += OnDataCompleted;
                client.DownloadDataAsync(address);
            }
        }
        catch (Exception e)
        {
            error = e.ToString();
            finished = true;
        }
        while (!finished)
        {
            timeWaiting += Clock.DeltaTime;
            if (timeWaiting > timeout)
            {
                // Ended before the cancel, which a client may answer at once.
                ended = true;
                client?.Cancel();
                error = "timeout";
                break;
            }
            yield return true;
        }
        ended = true;
        if (string.IsNullOrEmpty(error))
        {
            error = null;
            process = 1;
        }
        else
        {
            process = 0;
        }
        client?.Dispose();
    }

    private void OnDataCompleted(object? sender, DownloadDataCompletedEventArgs e)
    {
        if (e.Cancelled)
        {
            error = "DownLoad Cancel String";
            finished = true;
        }
        else if (ended)
        {
            // Too late: the wait has ended with "timeout", and that stands.
        }
        else if (e.Error is not null)
        {
            error = e.Error.ToString();
            finished = true;
        }
        else
        {
            var body = e.Result!;
            // Inflating and decoding a body of many megabytes would stall the frame it landed in.
            WorkerPool.Run(() =>
            {
                BodyTexts texts;
                try
                {
                    texts = BodyTexts.Read(body);
                }
                catch (Exception failure)
                {
                    texts = new BodyTexts(null, null, failure.Message);
                }
                MainThread.Post(() => TakeTexts(texts));
            });
        }
    }

    private void TakeTexts(BodyTexts texts)
    {
        if (ended)
            return;
        if (texts.GzipFailure is not null)
            Logger.LogWarning("Gzip body of " + ZembaHybrid.SecretMask.Address(url) + " not read: " + texts.GzipFailure);
        DownloadString = texts.Plain;
        DownloadString2 = texts.Inflated;
        if (DownloadString is null && DownloadString2 is null)
            error = "Nothing downloaded";
        finished = true;
    }

    private void OnFileCompleted(object? sender, DownloadCompletedEventArgs e)
    {
        if (e.Cancelled)
        {
            error = "DownLoad Cancel : " + filePath;
            DeleteTemporaryFile();
        }
        else if (ended)
        {
            // Too late: the wait has ended with "timeout", so the target stays as it was.
            DeleteTemporaryFile();
        }
        else if (e.Error is not null)
        {
            error = e.Error.ToString();
            DeleteTemporaryFile();
        }
        else
        {
            try
            {
                // One overwrite-move: the old target stays whole until the new one takes its place.
                File.Move(tempFilePath!, filePath!, overwrite: true);
            }
            catch (Exception moveFailure)
            {
                error = moveFailure.ToString();
                DeleteTemporaryFile();
            }
        }
        finished = true;
    }

    private void ThrowIfFolderIsMissing()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath!));
        if (folder is null || Directory.Exists(folder))
            return;
        Logger.LogWarning("Cannot download into " + filePath + ": the folder " + folder + " does not exist");
        throw new DirectoryNotFoundException("The folder " + folder + " of the download target does not exist.");
    }

    private void DeleteTemporaryFile()
    {
        if (!File.Exists(tempFilePath))
            return;
        try
        {
            File.Delete(tempFilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Cannot delete " + tempFilePath + ": " + e.Message);
        }
    }

    /// <summary>A body read both ways: as UTF-8, and inflated then read as UTF-8; null where that failed.</summary>
    private sealed record BodyTexts(string? Plain, string? Inflated, string? GzipFailure)
    {
        public static BodyTexts Read(byte[] body)
        {
            var plain = Decoded(() => Encoding.UTF8.GetString(body));
            // A body that does not even begin as gzip is plain text, not a failure worth a line.
            if (!HttpContentDecompressing.LooksLikeGzip(body))
                return new BodyTexts(plain, null, null);
            try
            {
                return new BodyTexts(plain, Encoding.UTF8.GetString(HttpContentDecompressing.DecompressGzip(body)), null);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or OutOfMemoryException)
            {
                return new BodyTexts(plain, null, e.Message);
            }
        }

        private static string? Decoded(Func<string> decode)
        {
            try
            {
                return decode();
            }
            catch (Exception e) when (e is ArgumentException or OutOfMemoryException)
            {
                return null;
            }
        }
    }
}
