using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace ZembaHot.SSOTester;

/// <summary>Tests an address with an empty POST of the address followed by "ssoGetIP"; passes on a JSON answer with "succ" true.</summary>
public sealed class SSOTesterHttpWebRequest : SSOTesterBase<SSOTesterHttpWebRequest>
{
    /// <summary>A probe answer is a few fields; anything longer is refused.</summary>
    public const int MaximumAnswerBytes = 64 * 1024;

    // The one field of the answer the system reads; the others may hold anything.
    private static readonly HashSet<string> _readFields = ["succ"];

    // Each probe has a client of its own whose sockets close when the probe is aborted: the client's pool goes
    // on making a connection after the request that asked for it was cancelled, and would keep it open.
    // Connections are not limited per host, so probes of addresses on one host run side by side; each probe
    // closes its connection, so an aborted round leaves no socket behind.
    // Like every other request of the system, probes go through the system proxy: on a network that reaches
    // out only through it, a probe around it would fail every address while the later requests would work,
    // and a probe that takes the later requests' road measures what those requests will meet.
    private static HttpClient NewClient(CancellationToken abort) => new(new SocketsHttpHandler
    {
        UseProxy = true,
        ConnectTimeout = Timeout.InfiniteTimeSpan,
        ConnectCallback = (context, cancellation) => ConnectAsync(context.DnsEndPoint, abort, cancellation),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static async ValueTask<Stream> ConnectAsync(DnsEndPoint endPoint, CancellationToken abort, CancellationToken cancellation)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Runs at once when the probe was aborted before the connection was asked for.
        abort.UnsafeRegister(static s => ((Socket)s!).Dispose(), socket);
        try
        {
            await socket.ConnectAsync(endPoint, cancellation).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private Probe? _request;

    public RespondObject? ResultObject { get; private set; }

    public override bool Passed => base.Passed && ResultObject is { succ: true };

    protected override string TesterName => "HttpWebRequest";

    protected override void DoStartTest()
    {
        var request = BuildRequest(Url!);
        var probe = new Probe(request, CurrentRound);
        Volatile.Write(ref _request, probe);
        // Started on the pool: the first probe of a process would set up the whole HTTP stack on the caller's thread.
        _ = Task.Run(() => RunAsync(probe));
        // The deadline may have come between the start of the round and here.
        if (Finished)
            TakeRequest(probe)?.Abort();
    }

    protected override void DoStopTest()
    {
        var round = CurrentRound;
        if (!Finished)
            FinishTest(TestStatus.Timeout, "Time out", null);
        if (Volatile.Read(ref _request) is { } probe && probe.Round == round)
            TakeRequest(probe)?.Abort();
    }

    protected override void OnReset() => ResultObject = null;

    protected override void OnFinish()
    {
        if (string.IsNullOrEmpty(Result))
            return;
        // Text that is no answer of the service leaves none: the address does not pass.
        ResultObject = LenientJson.Read(Result, ProbeAnswerJson.Default.RespondObject, _readFields, out _);
    }

    private static HttpRequestMessage BuildRequest(string url)
    {
        var address = new Uri(url, UriKind.Absolute);
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            throw new NotSupportedException($"The address scheme {address.Scheme} cannot be probed.");
        var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new ByteArrayContent([]),
        };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("text/html;charset=UTF-8");
        request.Headers.Accept.ParseAdd("*/*");
        request.Headers.ConnectionClose = true;
        return request;
    }

    private async Task RunAsync(Probe probe)
    {
        var cancellation = probe.Cancellation.Token;
        try
        {
            using var client = NewClient(cancellation);
            using var response = await client.SendAsync(probe.Request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            var body = await ReadCappedAsync(response.Content, cancellation).ConfigureAwait(false);
            FinishTest(TestStatus.Success, null, body, probe.Round);
        }
        catch (Exception e)
        {
            FinishTest(TestStatus.Error, "Exception: " + e, null, probe.Round);
        }
        finally
        {
            TakeRequest(probe);
            probe.Release();
        }
    }

    private static async Task<string> ReadCappedAsync(HttpContent content, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength > MaximumAnswerBytes)
            throw new InvalidDataException($"The probe answer of {content.Headers.ContentLength} bytes is over the limit of {MaximumAnswerBytes}.");
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var buffer = new byte[MaximumAnswerBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false)) > 0)
            length += read;
        if (length > MaximumAnswerBytes)
            throw new InvalidDataException($"The probe answer is over the limit of {MaximumAnswerBytes} bytes.");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellation).ConfigureAwait(false);
    }

    // Taken once: by the deadline, which aborts it, or by the completion; the completion always releases it.
    private Probe? TakeRequest(Probe probe) =>
        Interlocked.CompareExchange(ref _request, null, probe) == probe ? probe : null;

    private sealed class Probe(HttpRequestMessage request, long round)
    {
        public HttpRequestMessage Request { get; } = request;
        public CancellationTokenSource Cancellation { get; } = new();
        public long Round { get; } = round;

        public void Abort()
        {
            try
            {
                Cancellation.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The probe ended and released itself just now: nothing left to abort.
            }
        }

        public void Release()
        {
            Cancellation.Dispose();
            Request.Dispose();
        }
    }
}
