using System.Collections;
using System.Globalization;
using System.Text;
using Zemba.Engine;

namespace ZembaHot.Network;

/// <summary>
/// Downloads one address into memory or into a file, giving up once more frame time than the time-out has
/// passed. A routine yields it: the download starts at the first poll and its result lies in the fields once
/// the wait has ended. A file download grows in a temporary file beside the target and replaces the target only
/// when complete.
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
    private IDownloadClient? client;

    /// <param name="filePath">The target file; null downloads into memory.</param>
    /// <param name="timeout">Seconds of frame time.</param>
    /// <param name="requestGzip">Into memory only: ask for a gzip body, which <see cref="DownloadString2"/> holds decompressed.</param>
    public WebClientTimer(string url, string? filePath, float timeout, bool requestGzip)
    {
        Logger.Log("Connect " + ZembaHybrid.SecretMask.Address(url));
        this.url = url;
        this.filePath = filePath;
        this.timeout = timeout;
        this.requestGzip = requestGzip;
        if (filePath is not null)
            tempFilePath = filePath + ".tmp." + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        finished = false;
        iterator = Steps();
    }

    /// <summary>Into memory: the body read as UTF-8; null otherwise.</summary>
    public string? DownloadString { get; private set; }

    /// <summary>Into memory: the body gzip-decompressed and read as UTF-8; null when the body is not gzip data.</summary>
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
                client.ProgressChanged += ProgressChanged;
                client.FileCompleted += OnFileCompleted;
                client.DownloadFileAsync(address, tempFilePath!);
            }
            else
            {
                if (requestGzip)
                    client.SetRequestHeader("Accept-Encoding", "gzip");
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
                client?.Cancel();
                error = "timeout";
                break;
            }
            yield return true;
        }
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
        }
        else if (e.Error is not null)
        {
            error = e.Error.ToString();
        }
        else
        {
            var body = e.Result;
            DownloadString = Decoded(() => Encoding.UTF8.GetString(body!));
            DownloadString2 = Decoded(() => Encoding.UTF8.GetString(HttpContentDecompressing.DecompressGzip(body!)));
            if (DownloadString is null && DownloadString2 is null)
                error = "Nothing downloaded";
        }
        finished = true;
    }

    private void OnFileCompleted(object? sender, DownloadCompletedEventArgs e)
    {
        if (e.Cancelled)
        {
            error = "DownLoad Cancel : " + filePath;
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

    private void DeleteTemporaryFile()
    {
        try
        {
            File.Delete(tempFilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Cannot delete " + tempFilePath + ": " + e.Message);
        }
    }

    private static string? Decoded(Func<string> decode)
    {
        try
        {
            return decode();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
