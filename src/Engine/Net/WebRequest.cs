using System.Net;
using System.Net.Http.Headers;

namespace Zemba.Engine;

/// <summary>
/// One HTTP GET or POST, or the read of a package file by its path or a "file://" address. It runs off the main
/// thread; its outcome, response code, bytes and error text change only on the main thread, at the start of the
/// frame after it ends. A routine may yield the request itself to wait for its end.
/// </summary>
public sealed class WebRequest : IKeepWaiting, IDisposable
{
    private const int ReadBufferSize = 81920;
    private const int InitialCapacityLimit = 16 << 20;

    // Through the system proxy, as the engine's requests are; the address probes take the same road. Made by the
    // first request's pool task, not by whichever thread first touches this class.
    private static readonly Lazy<HttpClient> _client = new(() => new HttpClient(new SocketsHttpHandler
    {
        UseProxy = true,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly HttpContent? _body;
    private CancellationTokenSource? _cancel;
    private long _bytesReceived;
    private bool _sent;

    private WebRequest(string url, string method, HttpContent? body)
    {
        Url = url ?? "";
        Method = method;
        _body = body;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of named text fields as a URL-encoded form.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, "POST", new FormUrlEncodedContent(form ?? throw new ArgumentNullException(nameof(form))));

    /// <summary>A POST of raw bytes; no body at all when <paramref name="body"/> is null.</summary>
    public static WebRequest Post(string url, byte[]? body, string? contentType = null)
    {
        HttpContent? content = null;
        if (body is not null)
        {
            content = new ByteArrayContent(body);
            if (contentType is not null)
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return new WebRequest(url, "POST", content);
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Whole seconds before the request gives up with a connection error; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The most body bytes accepted; a longer body ends the request as a data-processing error. 0 for no limit.</summary>
    public long MaxBodyBytes { get; set; }

    public WebOutcome Outcome { get; private set; }

    /// <summary>The HTTP status code, once the server answered; 0 before or without an answer.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body, also for an HTTP error status; null while running or without an answer.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Body bytes that have arrived so far; readable from any thread while the request runs.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    public string Error { get; private set; } = "";

    public bool IsDone { get; private set; }

    public bool IsSuccess => Outcome == WebOutcome.Success;

    /// <summary>The body read as UTF-8, or an empty text.</summary>
    public string Text => Bytes is null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    bool IKeepWaiting.KeepWaiting => !IsDone;

    /// <summary>Adds a request header; content headers (such as Content-Type) go to the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sent)
            throw new InvalidOperationException("Headers must be set before the request is sent.");
        _headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the request. Failures are reported through <see cref="Outcome"/>, never thrown.</summary>
    public WebRequest Send()
    {
        if (_sent)
            throw new InvalidOperationException("A web request is sent once.");
        _sent = true;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        if (TimeoutSeconds > 0)
        {
            // The time-out ends the request by itself, whatever the task it stops is doing; a later result is dropped.
            token.Register(() => Deliver(Completion.Failed(WebOutcome.ConnectionError, "Request timeout")));
            _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }

        if (PackageFilePath(Url) is { } file)
        {
            if (Method == "GET")
                _ = Task.Run(() => ReadFileAsync(file, token));
            else
                Deliver(Completion.Failed(WebOutcome.ConnectionError, "Package files can only be read"));
        }
        else if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // Set up on the pool: the first request of a process loads and prepares the whole HTTP stack.
            _ = Task.Run(() => SendHttpAsync(uri, token));
        }
        else
        {
            Deliver(Completion.Failed(WebOutcome.ConnectionError, "Unsupported address"));
        }
        return this;
    }

    /// <summary>Stops a running request at once: it ends as a connection error and later results are dropped.</summary>
    public void Abort()
    {
        if (IsDone)
            return;
        IsDone = true;
        Outcome = WebOutcome.ConnectionError;
        Error = "Request aborted";
        _cancel?.Cancel();
    }

    public void Dispose()
    {
        Abort();
        _body?.Dispose();
    }

    private async Task SendHttpAsync(Uri uri, CancellationToken token)
    {
        Completion completion;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri) { Content = _body };
            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    (message.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            completion = body is null
                ? new Completion(WebOutcome.DataProcessingError, code, null, "Response is too large")
                : response.IsSuccessStatusCode
                    ? new Completion(WebOutcome.Success, code, body, "")
                    : new Completion(WebOutcome.ProtocolError, code, body, StatusLine(response));
        }
        catch (OperationCanceledException)
        {
            completion = Completion.Failed(WebOutcome.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            completion = Completion.Failed(WebOutcome.ConnectionError, ConnectionErrorText(e));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            completion = Completion.Failed(WebOutcome.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            // Whatever else the stack throws (a redirect it cannot follow, say) is still an outcome; the
            // message may name the address, so only the kind is kept.
            completion = Completion.Failed(WebOutcome.ConnectionError, "Request failed: " + e.GetType().Name);
        }
        Deliver(completion);
    }

    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var limit = MaxBodyBytes > 0 ? Math.Min(MaxBodyBytes, Array.MaxLength) : Array.MaxLength;
        var claimed = content.Headers.ContentLength ?? 0;
        if (claimed > limit)
            return null;
        // The claimed length is only a hint: it never sizes more than a modest first buffer.
        using var body = new MemoryStream((int)Math.Clamp(claimed, 0, InitialCapacityLimit));
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[ReadBufferSize];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > limit)
                return null;
            body.Write(buffer, 0, read);
            Interlocked.Add(ref _bytesReceived, read);
        }
        return body.ToArray();
    }

    private async Task ReadFileAsync(string path, CancellationToken token)
    {
        Completion completion;
        try
        {
            var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            Interlocked.Add(ref _bytesReceived, bytes.Length);
            completion = new Completion(WebOutcome.Success, 200, bytes, "");
        }
        catch (OperationCanceledException)
        {
            completion = Completion.Failed(WebOutcome.ConnectionError, "Request timeout");
        }
        catch (Exception)
        {
            completion = Completion.Failed(WebOutcome.ConnectionError, "Cannot read file " + Path.GetFileName(path));
        }
        Deliver(completion);
    }

    private void Deliver(Completion completion) => MainThread.Post(() =>
    {
        _cancel?.Dispose();
        // An aborted request has already ended; what arrives afterwards is dropped.
        if (IsDone)
            return;
        Outcome = completion.Outcome;
        ResponseCode = completion.ResponseCode;
        Bytes = completion.Bytes;
        Error = completion.Error;
        IsDone = true;
    });

    /// <summary>The local path of a "file://" address or of a path inside the package-asset folder.</summary>
    private static string? PackageFilePath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : null;
        if (string.IsNullOrEmpty(AppPaths.PackageAssetsPath) || !Path.IsPathFullyQualified(url))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppPaths.PackageAssetsPath)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(url);
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    // The address stays out of the text: a query may carry an auth key.
    private static string ConnectionErrorText(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Secure connection failed",
        _ => "Connection failed: " + e.HttpRequestError,
    };

    private sealed record Completion(WebOutcome Outcome, long ResponseCode, byte[]? Bytes, string Error)
    {
        public static Completion Failed(WebOutcome outcome, string error) => new(outcome, 0, null, error);
    }
}
