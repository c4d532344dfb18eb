/*
 * Runs one GET request at a time per client and hands its outcome back through events. A public
 * Download method calls Begin on the caller's thread to check the state and mark the client busy,
 * then starts a receive method on the pool. Both receive methods share ReceiveAsync, which copies
 * the body to memory or to a file, and turn success, cancel or failure into event arguments.
 * Complete posts to the main thread, where it frees the client and then raises the event. Counters
 * and flags that cross threads go through Interlocked or Volatile.
 */
using System.Net;

namespace Zemba.Engine;

/// <summary>
/// Downloads over HTTP on pool threads and raises progress and completion on the main thread, at the start of
/// a frame. Bodies are never decompressed: a caller that asks for gzip decompresses what it gets.
/// </summary>
public sealed class HttpDownloadClient : IDownloadClient
{
    /// <summary>
    /// 64 KB, used for the read buffer and for the file stream.
    /// </summary>
    private const int BufferSize = 1 << 16;

    /// <summary>The in-memory limit until a caller sets its own.</summary>
    public const long DefaultMaxDataBytes = 32L << 20;

    /// <summary>
    /// Shared by all instances so that connections are pooled. Headers must therefore go on each
    /// request and not on this client, where they would reach other downloads.
    /// </summary>
    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Turns off HttpClient's own time limit, so waiting for a slow server ends through Cancel
        // or a network error.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Kept for the life of the client and sent with each download; setting a name twice adds a
    /// second entry.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _headers = [];
    /// <summary>
    /// Created by Begin, and disposed and cleared by Complete on the main thread.
    /// </summary>
    private CancellationTokenSource? _cancel;
    private long _received;
    private long _total = -1;
    /// <summary>
    /// 1 while a progress report waits on the main thread, otherwise 0.
    /// </summary>
    private int _progressPosted;
    private bool _busy;
    private bool _disposed;

    public event EventHandler<DownloadProgressEventArgs>? ProgressChanged;

    public event EventHandler<DownloadDataCompletedEventArgs>? DataCompleted;

    public event EventHandler<DownloadCompletedEventArgs>? FileCompleted;

    /// <summary>
    /// Stays true after the last byte until Complete runs on the main thread, just before the
    /// completion event.
    /// </summary>
    public bool IsBusy => Volatile.Read(ref _busy);

    /// <summary>
    /// Applies to downloads into memory; file downloads pass long.MaxValue instead.
    /// </summary>
    public long MaxDataBytes
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The limit must be positive.");
    } = DefaultMaxDataBytes;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A throwaway request tests the name, so a content header such as Content-Type fails here
        // at once; ReceiveAsync ignores the result when it adds the headers.
        using var probe = new HttpRequestMessage();
        if (!probe.Headers.TryAddWithoutValidation(name, value ?? ""))
            throw new ArgumentException($"\"{name}\" is not a request header.", nameof(name));
        _headers.Add(new(name, value ?? ""));
    }

    public void DownloadDataAsync(Uri address)
    {
        // Begin throws to the caller directly, while later errors arrive in the completion event.
        var token = Begin(address);
        _ = Task.Run(() => ReceiveDataAsync(address, token));
    }

    public void DownloadFileAsync(Uri address, string fileName)
    {
        // Checked before Begin, because an exception after the client is marked busy would leave
        // it busy for good.
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var token = Begin(address);
        _ = Task.Run(() => ReceiveFileAsync(address, fileName, token));
    }

    public void Cancel()
    {
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The download has ended meanwhile.
        }
    }

    /// <summary>Cancels a running download, whose completion is still raised; the client takes no new ones.</summary>
    public void Dispose()
    {
        // Set before the cancel, so Begin refuses new downloads from here on.
        _disposed = true;
        Cancel();
    }

    private CancellationToken Begin(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new NotSupportedException($"Only http and https addresses can be downloaded, not \"{address.Scheme}\".");
        if (IsBusy)
            throw new NotSupportedException("The client runs one download at a time.");
        // Comes after all checks, since nothing but Complete clears the flag again.
        Volatile.Write(ref _busy, true);
        Interlocked.Exchange(ref _received, 0);
        Interlocked.Exchange(ref _total, -1);
        _cancel = new CancellationTokenSource();
        return _cancel.Token;
    }

    private async Task ReceiveDataAsync(Uri address, CancellationToken token)
    {
        DownloadDataCompletedEventArgs done;
        try
        {
            using var body = new MemoryStream();
            // Downloads into memory raise no progress events.
            await ReceiveAsync(address, body, MaxDataBytes, reportProgress: false, token).ConfigureAwait(false);
            done = new DownloadDataCompletedEventArgs(body.ToArray(), null, false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Reached when the client's own token was cancelled; any other cancellation is
            // reported as an error below.
            done = new DownloadDataCompletedEventArgs(null, null, true);
        }
        catch (Exception e)
        {
            done = new DownloadDataCompletedEventArgs(null, e, false);
        }
        Complete(() => DataCompleted?.Invoke(this, done));
    }

    private async Task ReceiveFileAsync(Uri address, string fileName, CancellationToken token)
    {
        DownloadCompletedEventArgs done;
        try
        {
            try
            {
                // Create empties an existing file before the request is sent. The stream is scoped
                // to the inner try, so it is closed before the catch block deletes the file.
                await using var file = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
                await ReceiveAsync(address, file, long.MaxValue, reportProgress: true, token).ConfigureAwait(false);
            }
            catch
            {
                // A broken download leaves nothing behind that could pass for a whole file.
                TryDelete(fileName);
                // Passes the exception to the outer handlers, which tell a cancel from a failure.
                throw;
            }
            done = new DownloadCompletedEventArgs(null, false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            done = new DownloadCompletedEventArgs(null, true);
        }
        catch (Exception e)
        {
            done = new DownloadCompletedEventArgs(e, false);
        }
        Complete(() => FileCompleted?.Invoke(this, done));
    }

    private async Task ReceiveAsync(Uri address, Stream target, long maxBytes, bool reportProgress, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        foreach (var (name, value) in _headers)
            request.Headers.TryAddWithoutValidation(name, value);
        // Returns once the headers are in, so the announced length can be checked before the body
        // is read, and the body is streamed instead of buffered whole.
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var announced = response.Content.Headers.ContentLength;
        // Without an announced length the comparison with null is false, and the check in the loop
        // enforces the limit alone.
        if (announced > maxBytes)
            throw new InvalidDataException($"The body of {announced} bytes is longer than the limit of {maxBytes}.");
        Interlocked.Exchange(ref _total, announced ?? -1);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Checked before the bytes are kept: the body never grows past the limit.
            if (Interlocked.Read(ref _received) + read > maxBytes)
                throw new InvalidDataException($"The body is longer than the limit of {maxBytes} bytes.");
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Add(ref _received, read);
            if (reportProgress)
                PostProgress();
        }
    }

    // One report waits on the main thread at a time; it carries the count as it stands when it runs.
    private void PostProgress()
    {
        // Exchange returns the old value, so the first caller posts and later ones return until
        // the report has run. Fast downloads thus do not flood the main thread.
        if (Interlocked.Exchange(ref _progressPosted, 1) != 0)
            return;
        MainThread.Post(() =>
        {
            // Cleared before the event is raised, so bytes that arrive while handlers run can post
            // a new report.
            Volatile.Write(ref _progressPosted, 0);
            if (IsBusy)
                ProgressChanged?.Invoke(this, new DownloadProgressEventArgs(Interlocked.Read(ref _received), Interlocked.Read(ref _total)));
        });
    }

    private void Complete(Action raise) => MainThread.Post(() =>
    {
        // The order matters: the old source is gone and the client is free before the event is
        // raised, so a handler can start the next download. Clearing afterwards would wipe out
        // that download's token source and busy flag.
        _cancel?.Dispose();
        _cancel = null;
        Volatile.Write(ref _busy, false);
        raise();
    });

    private static void TryDelete(string fileName)
    {
        // A file that never came to be (its folder is missing, say) is nothing to remove.
        if (!File.Exists(fileName))
            return;
        // A failed delete is logged and not thrown, so the error that ended the download remains
        // the one reported.
        try
        {
            File.Delete(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"A partial download could not be removed: {e.Message}");
        }
    }
}
