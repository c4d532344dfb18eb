/*
 * Checks WebRequest from Send to its final Outcome, for HTTP addresses served by LoopbackServer
 * and for files named by path or file address. Most tests build a request, set limits or headers
 * before Send, and pass it to Finish, which steps engine frames until IsDone. They then compare
 * Outcome with the response code, the bytes or text and the error. Timing tests also measure the
 * elapsed time, to tell the request's own time-out from the server giving up.
 */
using Zemba.Tests.Shared;
using System.Collections;
using System.Net;

namespace Zemba.Engine.Tests.Net;

/// <summary>
/// Stepping frames and resetting the engine touch shared state, so these classes must not overlap
/// in time.
/// </summary>
[Collection("Engine")]
public sealed class WebRequestTests
{
    public WebRequestTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Returns the request it was given, so a call can wrap Send and keep the finished request in
    /// one expression.
    /// </summary>
    private static WebRequest Finish(WebRequest request)
    {
        Assert.True(TestFrames.StepUntil(() => request.IsDone, 20_000), "the request did not end");
        return request;
    }

    [Fact]
    public void Get_delivers_the_body_and_status_on_the_main_thread()
    {
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, body));
        var request = WebRequest.Get(server.Url + "data").Send();
        // Read before any frame is stepped, so the outcome must still be open even if the server
        // has already answered.
        Assert.Equal(WebOutcome.InProgress, request.Outcome);
        Finish(request);
        Assert.Equal(WebOutcome.Success, request.Outcome);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal(body.Length, request.BytesReceived);
        Assert.Equal("", request.Error);
    }

    /// <summary>
    /// The largest size is inclusive: a body of 300,000 bytes passes at 300,000 and fails at
    /// 299,999. The 1,000 row goes over the limit early in the body instead of at its last byte.
    /// </summary>
    [Theory]
    [InlineData(300_000, true)]
    [InlineData(299_999, false)]
    [InlineData(1_000, false)]
    public void Body_past_the_largest_allowed_is_stopped_as_a_data_error(long maxBodyBytes, bool delivered)
    {
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, body));

        var request = WebRequest.Get(server.Url + "data");
        request.MaxBodyBytes = maxBodyBytes;
        Finish(request.Send());

        Assert.Equal(delivered ? WebOutcome.Success : WebOutcome.DataProcessingError, request.Outcome);
        // A body that is too long leaves Bytes null; the part already read is not handed out.
        Assert.Equal(delivered ? body : null, request.Bytes);
        // The count stays within the limit on failure too, so with 1,000 allowed it may not report
        // more than 1,000.
        Assert.InRange(request.BytesReceived, 0, maxBodyBytes);
    }

    [Fact]
    public void Http_error_status_is_a_protocol_error_with_the_body()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 404, "missing"u8.ToArray()));
        var request = Finish(WebRequest.Get(server.Url + "none").Send());
        Assert.Equal(WebOutcome.ProtocolError, request.Outcome);
        // Pins the number behind the name, so reordering the enum fails here.
        Assert.Equal(3, (int)request.Outcome);
        Assert.Equal(404, request.ResponseCode);
        // Unlike a body over the limit, the body of an error status stays readable.
        Assert.Equal("missing", request.Text);
        Assert.Contains("404", request.Error);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        // Nothing listens on the unused port, so no answer ever comes and the response code stays
        // 0. The query carries a value that must not turn up in the error text.
        var request = Finish(WebRequest.Get($"http://127.0.0.1:{LoopbackPort.Unused()}/x?au_k=secret").Send());
        Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Bytes);
        Assert.DoesNotContain("secret", request.Error);
    }

    [Fact]
    public void Server_that_never_answers_times_out_after_the_whole_seconds_given()
    {
        // The handler never replies; WaitAsync throws after 10 seconds and the server then aborts
        // the response. That is later than the 5 seconds allowed below, so an end within the range
        // must come from the request's own time-out.
        using var server = new LoopbackServer(c => Task.Delay(Timeout.Infinite, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10)));
        var started = DateTime.UtcNow;
        var request = WebRequest.Get(server.Url + "slow");
        request.TimeoutSeconds = 1;
        Finish(request.Send());
        Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
        Assert.Equal("Request timeout", request.Error);
        // The lower bound sits slightly under the 1 second set, to leave room for timer and clock
        // differences, but still catches a request that gives up at once.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 5);
    }

    /// <summary>
    /// The targets are a local file, a scheme other than HTTP and an address with an unclosed
    /// bracket that does not parse. Which failure each gives is left open; it only has to end
    /// without success.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("http://[::1")]
    public void Redirect_to_an_address_it_cannot_follow_still_ends_within_its_time_out(string location)
    {
        using var server = new LoopbackServer(c =>
        {
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = location;
            return Task.CompletedTask;
        });
        var started = DateTime.UtcNow;
        var request = WebRequest.Get(server.Url + "moved");
        request.TimeoutSeconds = 3;
        Finish(request.Send());

        Assert.NotEqual(WebOutcome.Success, request.Outcome);
        // Three seconds of time-out plus 1.5 of slack; ending sooner is fine.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0, 4.5);
    }

    [Fact]
    public void Time_out_ends_a_read_that_never_returns()
    {
        // A pipe nobody writes to: the read blocks and does not heed cancellation.
        var fifo = Path.Combine(Path.GetTempPath(), "zemba-fifo-" + Guid.NewGuid().ToString("N"));
        // mkfifo is an external command, so this test needs a Unix-like system that has it.
        using (var make = System.Diagnostics.Process.Start("mkfifo", [fifo]))
            make.WaitForExit();
        Assert.True(File.Exists(fifo), "mkfifo made no pipe");
        try
        {
            var started = DateTime.UtcNow;
            // The pipe is reached through a file address, so the time-out is tested on a file read
            // with no network involved.
            var request = WebRequest.Get(new Uri(fifo).AbsoluteUri);
            request.TimeoutSeconds = 1;
            Finish(request.Send());

            Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
            Assert.Equal("Request timeout", request.Error);
            Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 5);
        }
        finally
        {
            // Opening the write end lets the blocked read finish before the pipe goes.
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            File.Delete(fifo);
        }
    }

    [Fact]
    public void Form_post_sends_encoded_fields_and_headers()
    {
        // Filled in by the server's task before it replies, so they are set once the request has
        // succeeded.
        string? received = null, header = null, type = null;
        using var server = new LoopbackServer(async c =>
        {
            received = await new StreamReader(c.Request.InputStream).ReadToEndAsync();
            header = c.Request.Headers["X-Zemba"];
            type = c.Request.ContentType;
            await LoopbackServer.Reply(c, 200, "ok"u8.ToArray());
        });
        var request = WebRequest.PostForm(server.Url + "post", [new("ch", "a b"), new("e_t", "{\"d\":1}")]);
        request.SetRequestHeader("X-Zemba", "yes");
        Finish(request.Send());
        Assert.Equal(WebOutcome.Success, request.Outcome);
        // Shows the form encoding: the space in "a b" becomes +, while {, ", : and } become %7B,
        // %22, %3A and %7D. Letters, digits and the underscore in the name e_t stay as they are,
        // and & joins the fields in the order given.
        Assert.Equal("ch=a+b&e_t=%7B%22d%22%3A1%7D", received);
        Assert.Equal("yes", header);
        Assert.Equal("application/x-www-form-urlencoded", type);
    }

    [Fact]
    public void Post_without_a_body_carries_its_content_type_header()
    {
        string? type = null;
        using var server = new LoopbackServer(c =>
        {
            type = c.Request.ContentType;
            return LoopbackServer.Reply(c, 200, []);
        });
        // Content-Type describes a body and here there is none, yet the server must still receive
        // the header exactly as set.
        var request = WebRequest.Post(server.Url + "ssoGetIP", null);
        request.SetRequestHeader("Content-Type", "text/html;charset=UTF-8");
        request.SetRequestHeader("Accept", "*/*");
        Finish(request.Send());
        Assert.Equal(WebOutcome.Success, request.Outcome);
        Assert.Equal("text/html;charset=UTF-8", type);
    }

    [Fact]
    public void Abort_ends_at_once_and_a_late_answer_is_dropped()
    {
        // Holds the server's reply back until the test releases it, so the abort is certain to
        // come before the answer.
        var answer = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            await answer.Task;
            await LoopbackServer.Reply(c, 200, "late"u8.ToArray());
        });
        var request = WebRequest.Get(server.Url + "held").Send();
        TestFrames.Step(3);
        request.Abort();
        // No frame is stepped between Abort and this check: the request must be done when the call
        // returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
        answer.SetResult();
        // The condition never holds, so this steps until its limit runs out and gives the released
        // answer time to arrive. The result is ignored on purpose.
        TestFrames.StepUntil(() => false, 30);
        Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
        Assert.Null(request.Bytes);
    }

    public static TheoryData<string> PackageAddresses => ["path", "file"];

    [Theory]
    [MemberData(nameof(PackageAddresses))]
    public void Get_reads_package_files_by_path_or_file_address(string form)
    {
        var file = Path.Combine(AppPaths.PackageAssetsPath, "sub", "__zmbm");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [1, 2, 3]);
        var url = form == "path" ? AppPaths.PackageAssetsPath + "/sub/__zmbm" : new Uri(file).AbsoluteUri;
        var request = Finish(WebRequest.Get(url).Send());
        Assert.Equal(WebOutcome.Success, request.Outcome);
        Assert.Equal([1, 2, 3], request.Bytes);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("outside")]
    [InlineData("nonsense")]
    public void Unreadable_addresses_are_connection_errors(string kind)
    {
        // This file really exists, so the "outside" row fails because the path leaves the package
        // folder, not because nothing is there. That holds only while PersistentDataPath is a
        // folder called persistent beside the package assets.
        var outside = Path.Combine(AppPaths.PersistentDataPath, "secret");
        File.WriteAllText(outside, "x");
        var url = kind switch
        {
            "missing" => AppPaths.PackageAssetsPath + "/none",
            "outside" => AppPaths.PackageAssetsPath + "/../persistent/secret",
            _ => "no address",
        };
        var request = Finish(WebRequest.Get(url).Send());
        Assert.Equal(WebOutcome.ConnectionError, request.Outcome);
        Assert.Null(request.Bytes);
    }

    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to be started on.
    /// </summary>
    private sealed class Host : Component;

    [Fact]
    public void A_routine_can_yield_on_a_request()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, "hi"u8.ToArray()));
        string? seen = null;
        IEnumerator Body()
        {
            var request = WebRequest.Get(server.Url).Send();
            // Yielding the request must suspend the routine until it is done; resumed any earlier,
            // the next line would not read "hi".
            yield return request;
            seen = request.Text;
        }
        var routine = new SceneObject("host").AddComponent<Host>().StartRoutine(Body());
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 20_000));
        Assert.Equal("hi", seen);
    }
}
