/*
 * Runs HttpDownloadClient against a LoopbackServer in the same process and checks what its
 * completion and progress events report. A test typically gives the server a handler, subscribes
 * to the client's events, starts the download, then steps engine frames through Await until the
 * completion handler has stored its arguments in a local. In-memory downloads that differ by one
 * client setting go through Download, which creates and disposes the client; the other tests hold
 * their own. Engine state is shared between tests, so the constructor resets it first.
 */
using System.IO.Compression;

namespace Zemba.Engine.Tests.Net;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so no other class here
/// resets or steps the engine while a download is pending.
/// </summary>
[Collection("Engine")]
public sealed class HttpDownloadClientTests
{
    /// <summary>
    /// The cast wraps, so i = 37 gives 259 and is stored as 3. As 7 and 256 share no factor, the
    /// pattern repeats only after 256 bytes, and a piece shifted by fewer bytes than that shows up
    /// in the comparisons.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 400_000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// xUnit builds a new instance for each case, so the reset also runs between the rows of a
    /// theory.
    /// </summary>
    public HttpDownloadClientTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Steps frames instead of blocking, because completion is raised on the stepping thread and a
    /// plain wait would hold up the very event it waits for. The delegate is asked again after each
    /// step, since the local it reads is null until the handler runs.
    /// </summary>
    private static T Await<T>(Func<T?> result) where T : class
    {
        Assert.True(TestFrames.StepUntil(() => result() is not null, 20_000), "the download did not end");
        return result()!;
    }

    [Fact]
    public void Data_download_completes_on_the_main_thread_with_the_body_as_sent()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, Body));
        using var client = new HttpDownloadClient();
        DownloadDataCompletedEventArgs? done = null;
        var completionThread = -1;
        client.DataCompleted += (_, e) => (done, completionThread) = (e, Environment.CurrentManagedThreadId);

        client.DownloadDataAsync(new Uri(server.Url + "data"));
        // Checked before any frame is stepped: the client must count as busy as soon as the start
        // call returns.
        Assert.True(client.IsBusy);
        var result = Await(() => done);

        Assert.Equal(Environment.CurrentManagedThreadId, completionThread);
        Assert.False(result.Cancelled);
        Assert.Null(result.Error);
        Assert.Equal(Body, result.Result);
        Assert.False(client.IsBusy);
    }

    [Fact]
    public void Gzip_body_is_not_decompressed_and_the_header_is_sent_only_when_asked()
    {
        var gzipped = Gzip("plain words"u8.ToArray());
        var acceptEncoding = new List<string?>();
        using var server = new LoopbackServer(async c =>
        {
            // Recorded before the reply goes out, and the two downloads run one after the other,
            // so the list is complete and in order when it is compared.
            acceptEncoding.Add(c.Request.Headers["Accept-Encoding"]);
            c.Response.AddHeader("Content-Encoding", "gzip");
            await LoopbackServer.Reply(c, 200, gzipped);
        });

        var asked = Download(server, client => client.SetRequestHeader("Accept-Encoding", "gzip"));
        var notAsked = Download(server, _ => { });

        // Both results must equal the compressed bytes although the reply carries
        // Content-Encoding: gzip; a client that unpacked them would return "plain words".
        Assert.Equal(gzipped, asked.Result);
        Assert.Equal(gzipped, notAsked.Result);
        Assert.Equal(["gzip", null], acceptEncoding);
    }

    [Fact]
    public void File_download_reports_progress_and_writes_the_whole_body()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, Body));
        using var client = new HttpDownloadClient();
        var file = Path.Combine(AppPaths.PersistentDataPath, "whole.bin");
        var progress = new List<DownloadProgressEventArgs>();
        DownloadCompletedEventArgs? done = null;
        client.ProgressChanged += (_, e) => progress.Add(e);
        client.FileCompleted += (_, e) => done = e;

        client.DownloadFileAsync(new Uri(server.Url + "file"), file);
        var result = Await(() => done);

        Assert.Null(result.Error);
        Assert.Equal(Body, File.ReadAllBytes(file));
        Assert.NotEmpty(progress);
        // Reply announces the length, so the total must be 400,000 in every event, including the
        // first.
        Assert.All(progress, p => Assert.Equal(Body.Length, p.TotalBytesToReceive));
        // Comparing the counts with their sorted copy proves they never fall; equal neighbours are
        // allowed.
        Assert.True(progress.Select(p => p.BytesReceived).SequenceEqual(progress.Select(p => p.BytesReceived).Order()));
    }

    [Fact]
    public void Cancelled_file_download_ends_cancelled_and_leaves_no_file()
    {
        // Set from the server's task and polled by the test, so that Cancel comes only after
        // 200,000 of the 400,000 announced bytes have been flushed.
        var firstHalfSent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async c =>
        {
            c.Response.ContentLength64 = Body.Length;
            await c.Response.OutputStream.WriteAsync(Body.AsMemory(0, Body.Length / 2));
            await c.Response.OutputStream.FlushAsync();
            firstHalfSent.TrySetResult();
            // Keeps the response open while the test cancels. Returning here would close it short
            // of its announced length, and the download could end with an error instead of as
            // cancelled.
            await Task.Delay(TimeSpan.FromSeconds(10));
        });
        using var client = new HttpDownloadClient();
        var file = Path.Combine(AppPaths.PersistentDataPath, "cut.bin");
        DownloadCompletedEventArgs? done = null;
        client.FileCompleted += (_, e) => done = e;

        client.DownloadFileAsync(new Uri(server.Url + "slow"), file);
        Assert.True(TestFrames.StepUntil(() => firstHalfSent.Task.IsCompleted, 20_000));
        client.Cancel();
        // Cancelling does not silence the client: FileCompleted still has to arrive, with
        // Cancelled set.
        var result = Await(() => done);

        Assert.True(result.Cancelled);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Error_status_fails_with_the_status_in_the_error_and_leaves_no_file()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 404, "missing"u8.ToArray()));
        using var client = new HttpDownloadClient();
        var file = Path.Combine(AppPaths.PersistentDataPath, "missing.bin");
        DownloadCompletedEventArgs? done = null;
        client.FileCompleted += (_, e) => done = e;

        client.DownloadFileAsync(new Uri(server.Url + "none"), file);
        var result = Await(() => done);

        Assert.False(result.Cancelled);
        // The body "missing" does not contain the number, so a match has to come from the status.
        Assert.Contains("404", result.Error!.ToString());
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The limit is inclusive: 400,000 bytes pass a limit of 400,000 and fail one of 399,999. The
    /// failing limit is tried with and without an announced length, because a chunked body can only
    /// be judged by counting what arrives.
    /// </summary>
    [Theory]
    [InlineData(400_000, true, true)]
    [InlineData(399_999, true, false)]
    [InlineData(399_999, false, false)]
    public void Body_into_memory_is_taken_up_to_the_limit_and_no_further(long limit, bool announced, bool taken)
    {
        using var server = new LoopbackServer(async c =>
        {
            // Without a length the body is sent in chunks, and only the bytes that arrive can tell.
            if (announced)
                c.Response.ContentLength64 = Body.Length;
            else
                c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(Body);
        });

        var result = Download(server, client => client.MaxDataBytes = limit);

        if (taken)
        {
            Assert.Equal(Body, result.Result);
            return;
        }
        Assert.Null(result.Result);
        // Going over the limit yields an error and no partial data.
        Assert.IsType<InvalidDataException>(result.Error);
        Assert.Contains("limit of " + limit, result.Error.Message);
    }

    [Fact]
    public void File_download_into_a_missing_folder_fails_without_a_warning_about_removing_it()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, Body));
        using var client = new HttpDownloadClient();
        // Capture starts before the download so that a warning logged at any point of the failure
        // is seen.
        using var console = EngineConsole.Capture();
        DownloadCompletedEventArgs? done = null;
        client.FileCompleted += (_, e) => done = e;

        // The folder "not made" is never created, so there is no partial file to remove and
        // nothing to warn about.
        client.DownloadFileAsync(new Uri(server.Url + "file"), Path.Combine(AppPaths.PersistentDataPath, "not made", "whole.bin"));
        var result = Await(() => done);

        Assert.IsType<DirectoryNotFoundException>(result.Error);
        Assert.DoesNotContain(console.Entries, e => e.Kind == LogKind.Warning);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Only_http_addresses_can_be_started(string address)
    {
        using var client = new HttpDownloadClient();
        // The refusal is thrown by the call itself, not reported through DataCompleted, and must
        // leave the client idle.
        Assert.Throws<NotSupportedException>(() => client.DownloadDataAsync(new Uri(address)));
        Assert.False(client.IsBusy);
    }

    /// <summary>
    /// Runs prepare before the start, so headers and limits apply to this request. The client is
    /// disposed on return, by which time the completion arguments have already been handed over.
    /// </summary>
    private static DownloadDataCompletedEventArgs Download(LoopbackServer server, Action<HttpDownloadClient> prepare)
    {
        using var client = new HttpDownloadClient();
        prepare(client);
        DownloadDataCompletedEventArgs? done = null;
        client.DataCompleted += (_, e) => done = e;
        client.DownloadDataAsync(new Uri(server.Url + "gz"));
        return Await(() => done);
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // This inner using has to end before ToArray: the gzip stream writes its last block and
        // trailer when disposed, and an earlier copy would be cut short.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data);
        return output.ToArray();
    }
}
