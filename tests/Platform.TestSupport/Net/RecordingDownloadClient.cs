using Zemba.Engine;

namespace Zemba.Platform.Net.Testing;

/// <summary>
/// A download client for tests: it records what it was asked and ends only when the test says how, delivering
/// the completion on the main thread at the next frame as the HTTP client does.
/// </summary>
internal sealed class RecordingDownloadClient : IDownloadClient
{
    private readonly List<KeyValuePair<string, string>> _headers = [];

    public event EventHandler<DownloadProgressEventArgs>? ProgressChanged;

    public event EventHandler<DownloadDataCompletedEventArgs>? DataCompleted;

    public event EventHandler<DownloadCompletedEventArgs>? FileCompleted;

    public bool IsBusy { get; private set; }

    public long MaxDataBytes { get; set; } = HttpDownloadClient.DefaultMaxDataBytes;

    public Uri? Address { get; private set; }

    /// <summary>The file of a file download; null for a download into memory.</summary>
    public string? FileName { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public int CancelCalls { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>When set, starting a download throws it, as a client that cannot send would.</summary>
    public Exception? ThrowOnStart { get; set; }

    /// <summary>Whether a cancel ends the running download with a cancelled completion, as the HTTP client's does.</summary>
    public bool CancelCompletes { get; set; } = true;

    public bool HasProgressListener => ProgressChanged is not null;

    public void SetRequestHeader(string name, string value) => _headers.Add(new(name, value));

    public void DownloadDataAsync(Uri address) => Start(address, null);

    public void DownloadFileAsync(Uri address, string fileName) => Start(address, fileName);

    public void Cancel()
    {
        CancelCalls++;
        if (CancelCompletes && IsBusy)
            End(null, cancelled: true, body: null);
    }

    public void Dispose() => Disposed = true;

    /// <summary>Ends the download with this body: into memory, or written into the download's file.</summary>
    public void Succeed(byte[] body) => End(null, cancelled: false, body);

    public void Fail(Exception error) => End(error, cancelled: false, body: null);

    /// <summary>A progress report, delivered at the next frame.</summary>
    public void Report(long received, long total) =>
        MainThread.Post(() => ProgressChanged?.Invoke(this, new DownloadProgressEventArgs(received, total)));

    private void Start(Uri address, string? fileName)
    {
        if (ThrowOnStart is { } planted)
            throw planted;
        if (IsBusy)
            throw new NotSupportedException("The client runs one download at a time.");
        Address = address;
        FileName = fileName;
        IsBusy = true;
    }

    private void End(Exception? error, bool cancelled, byte[]? body)
    {
        if (!IsBusy)
            throw new InvalidOperationException("No download is running.");
        var fileName = FileName;
        if (fileName is not null && body is not null)
            File.WriteAllBytes(fileName, body);
        MainThread.Post(() =>
        {
            IsBusy = false;
            if (fileName is null)
                DataCompleted?.Invoke(this, new DownloadDataCompletedEventArgs(body, error, cancelled));
            else
                FileCompleted?.Invoke(this, new DownloadCompletedEventArgs(error, cancelled));
        });
    }
}

/// <summary>Puts recording clients in place of the HTTP ones until the next engine reset, and keeps every one made.</summary>
internal sealed class RecordingDownloads
{
    private readonly List<RecordingDownloadClient> _clients = [];

    private RecordingDownloads()
    {
    }

    public IReadOnlyList<RecordingDownloadClient> Clients => _clients;

    public RecordingDownloadClient Last => _clients.Count > 0 ? _clients[^1] : throw new InvalidOperationException("No download client was made.");

    /// <summary>Applied to each client as it is made, before the caller sees it.</summary>
    public Action<RecordingDownloadClient>? Prepare { get; set; }

    public static RecordingDownloads Install()
    {
        var downloads = new RecordingDownloads();
        DownloadClients.Use(() =>
        {
            var client = new RecordingDownloadClient();
            downloads.Prepare?.Invoke(client);
            downloads._clients.Add(client);
            return client;
        });
        return downloads;
    }
}
