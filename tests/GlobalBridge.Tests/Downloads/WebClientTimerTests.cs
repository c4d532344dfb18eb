/*
 * Drives WebClientTimer by hand: Poll steps one fake frame of a chosen length, then reads
 * KeepWaiting, as the engine would. RecordingDownloads, installed by the constructor, supplies
 * scripted clients, so a test decides through Client when a download succeeds, fails, reports
 * progress or completes its cancel. The outcome is read from error, process, DownloadString and
 * DownloadString2. Time-outs follow the fake frame clock, while bodies are read on the pool in
 * real time, so tests that wait for a body use short frames with a real sleep between them.
 */
using Xunit.Abstractions;
using Zemba.Engine;
using Zemba.Platform.Net.Testing;
using ZembaHot.Network;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>The timer's own rules, on a scripted client and the fake frame clock.</summary>
[Collection("Engine")]
public sealed class WebClientTimerTests
{
    private const string Address = "http://content.example/r0/news.txt";

    private readonly RecordingDownloads _downloads;
    private readonly ITestOutputHelper _output;

    public WebClientTimerTests(ITestOutputHelper output)
    {
        _output = output;
        EngineRuntime.ResetForTests();
        _downloads = RecordingDownloads.Install();
        Logger.SetDebug(true);
    }

    /// <summary>
    /// The newest client, looked up afresh at each use. A timer makes its client at the first poll,
    /// so poll before reading this.
    /// </summary>
    private RecordingDownloadClient Client => _downloads.Last;

    /// <summary>One frame of <paramref name="seconds"/>, then the engine's question to the wait object.</summary>
    private static bool Poll(WebClientTimer timer, float seconds)
    {
        // The frame passes before the question is asked, so its seconds already count at the first
        // poll.
        TestFrames.Step(1, seconds);
        return timer.KeepWaiting;
    }

    /// <summary>
    /// Polls in frames of <paramref name="frameSeconds"/> until the wait ends, giving the pool that reads a body
    /// time between frames; false when it has not ended after <paramref name="frames"/>.
    /// </summary>
    private static bool EndsWithin(WebClientTimer timer, int frames, float frameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!Poll(timer, frameSeconds))
                return true;
            // Real time for the pool; the fake clock does not move during this sleep.
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void Download_is_started_at_the_first_poll_not_at_construction()
    {
        var timer = new WebClientTimer(Address, null, 3, false);
        Assert.Empty(_downloads.Clients);

        Assert.True(Poll(timer, 0.1f));

        Assert.Equal(new Uri(Address), Client.Address);
        // A null file path means a download into memory, so the client is given no file name.
        Assert.Null(Client.FileName);
    }

    [Fact]
    public void Completion_after_2_9_seconds_of_a_3_second_time_out_succeeds()
    {
        var timer = new WebClientTimer(Address, null, 3, false);
        // Eleven frames of 0.25 make 2.75 seconds, and the 0.15 below brings the clock to 2.9.
        for (var i = 0; i < 11; i++)
            Assert.True(Poll(timer, 0.25f));
        Assert.True(Poll(timer, 0.15f));

        Client.Succeed("news of the day"u8.ToArray());
        // At most 5000 frames of 0.00001 add 0.05 seconds, so the clock stays near 2.95, under the
        // time-out of 3, while the sleeps give the pool seconds of real time.
        Assert.True(EndsWithin(timer, frames: 5000, frameSeconds: 0.00001f), "the body was not taken before the time-out");

        Assert.Null(timer.error);
        Assert.Equal(1f, timer.process);
        Assert.Equal("news of the day", timer.DownloadString);
        // The second string is only for inflated gzip, and this body is plain text.
        Assert.Null(timer.DownloadString2);
        Assert.Equal(0, Client.CancelCalls);
        Assert.True(Client.Disposed);
    }

    [Fact]
    public void Download_still_pending_once_the_frame_time_passes_the_time_out_ends_timeout_and_is_cancelled()
    {
        // Without this the cancel would complete and its own message could take the place of
        // "timeout".
        Client_cancel_is_held();
        var timer = new WebClientTimer(Address, null, 3, false);
        // Twelve quarter seconds make exactly 3: not past the time-out yet.
        for (var i = 0; i < 12; i++)
            Assert.True(Poll(timer, 0.25f));

        // The thirteenth frame makes 3.25 seconds, the first value above 3. Quarters add up
        // exactly in binary, so rounding cannot move this border.
        Assert.False(Poll(timer, 0.25f));

        Assert.Equal("timeout", timer.error);
        Assert.Equal(0f, timer.process);
        Assert.Equal(1, Client.CancelCalls);
        Assert.True(Client.Disposed);
        // A wait that has ended stays ended when it is asked again.
        Assert.False(timer.KeepWaiting);
    }

    [Fact]
    public void Time_out_of_zero_ends_at_the_first_poll()
    {
        var timer = new WebClientTimer(Address, null, 0, false);

        // Any frame longer than zero is already past a time-out of 0, so the poll that makes the
        // client also cancels it.
        Assert.False(Poll(timer, TestFrames.DefaultFrameSeconds));

        Assert.Equal("timeout", timer.error);
        Assert.Equal(1, Client.CancelCalls);
    }

    [Fact]
    public void Cancel_completion_after_a_time_out_names_the_cancel_as_the_error()
    {
        var timer = new WebClientTimer(Address, null, 0, false);
        Assert.False(Poll(timer, 0.1f));
        Assert.Equal("timeout", timer.error);

        // Steps a frame without asking the timer: the cancel's completion arrives by itself and
        // overwrites "timeout".
        TestFrames.Step();

        Assert.Equal("DownLoad Cancel String", timer.error);
        Assert.Equal(0f, timer.process);
        Assert.Null(timer.DownloadString);
    }

    [Theory]
    [InlineData(true, new[] { "Accept-Encoding: gzip" })]
    [InlineData(false, new string[0])]
    public void Gzip_is_asked_for_only_when_requested_and_no_other_header_is_added(bool requestGzip, string[] headers)
    {
        var timer = new WebClientTimer(Address, null, 3, requestGzip);
        // The client and its headers exist only after this poll.
        Poll(timer, 0.1f);

        Assert.Equal(headers, Client.Headers.Select(h => h.Key + ": " + h.Value));
    }

    [Fact]
    public void Address_that_cannot_be_parsed_ends_at_the_first_poll_with_the_full_description()
    {
        var timer = new WebClientTimer("not an address", null, 3, false);

        Assert.False(Poll(timer, 0.1f));

        // The error holds the exception's type name, message and more, so only its start is
        // compared.
        Assert.StartsWith("System.UriFormatException: ", timer.error);
        Assert.Equal(0f, timer.process);
    }

    [Fact]
    public void Client_that_cannot_start_ends_at_the_first_poll_with_the_full_description()
    {
        // Prepare acts on the client when it is made, so it has to be set before the first poll.
        _downloads.Prepare = c => c.ThrowOnStart = new NotSupportedException("no such scheme");
        var timer = new WebClientTimer(Address, null, 3, false);

        Assert.False(Poll(timer, 0.1f));

        Assert.StartsWith("System.NotSupportedException: no such scheme", timer.error);
        // The client is released even though its start threw.
        Assert.True(Client.Disposed);
    }

    [Fact]
    public void Failed_download_ends_with_the_failure_s_full_description()
    {
        var timer = new WebClientTimer(Address, null, 3, false);
        Poll(timer, 0.1f);

        // The failure is only scripted here; the timer shows it at the next poll, well before the
        // time-out.
        Client.Fail(new HttpRequestException("Response status code does not indicate success: 404 (Not Found)."));

        Assert.False(Poll(timer, 0.1f));
        Assert.StartsWith("System.Net.Http.HttpRequestException: Response status code does not indicate success: 404", timer.error);
        Assert.Equal(0f, timer.process);
    }

    [Fact]
    public void File_download_goes_to_a_temporary_file_named_by_the_target_and_ticks_and_reports_progress()
    {
        var target = Path.Combine(AppPaths.PersistentDataPath, "bundle");
        var timer = new ProgressTimer(Address, target);
        Poll(timer, 0.1f);

        // The name is the target's full path, then ".tmp." and digits. The path is escaped because
        // its dots would otherwise match any character.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(target) + @"\.tmp\.[0-9]+$", Client.FileName);
        Client.Report(10, 20);
        Poll(timer, 0.1f);
        // Of the report of 10 out of 20, the received count is what the override records, and it
        // arrives once.
        Assert.Equal([10L], timer.Reports);
    }

    [Fact]
    public void Time_out_of_a_file_download_deletes_its_temporary_file_and_leaves_the_target()
    {
        var folder = Path.Combine(AppPaths.PersistentDataPath, "downloads");
        // The folder has to exist, since a missing one ends the download with an error before it
        // starts.
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "bundle");
        File.WriteAllText(target, "old");
        var timer = new WebClientTimer(Address, target, 0.5f, false);
        Poll(timer, 0.1f);
        // The test writes the partial file itself, under the name that the timer gave to the
        // client.
        File.WriteAllText(Client.FileName!, "partial");

        // Polls in steps of 0.1 until the time-out of 0.5 has passed; the body is empty because
        // the poll does the work.
        while (Poll(timer, 0.1f))
        {
        }
        // Lets the cancel's completion land. For a file download its message names the target, not
        // the temporary file.
        TestFrames.Step();

        Assert.Equal("DownLoad Cancel : " + target, timer.error);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal(["bundle"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Logged_address_masks_the_auth_key()
    {
        using var console = EngineConsole.Capture();

        // The address is logged by the constructor, so no poll is needed. Only the value of au_k
        // is masked; uid and v stay readable.
        _ = new WebClientTimer("http://content.example/r0/x?uid=7&au_k=s3cret&v=2", null, 3, false);

        Assert.Contains("Connect http://content.example/r0/x?uid=7&au_k=******&v=2", console.Texts);
        Assert.DoesNotContain(console.Texts, t => t.Contains("s3cret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, the body, whether gzip was asked for, the expected inflated text,
    /// and whether a "not read" line is logged. The first two rows show that the body decides about
    /// inflating, not the request. Plain text gives no inflated text and no log line, as it is not
    /// gzip at all, whereas cut or oversized gzip is logged.
    /// </summary>
    public static TheoryData<string, byte[], bool, string?, bool> Bodies => new()
    {
        { "gzip, asked for", GzipBodies.Whole(), true, GzipBodies.Text, false },
        { "gzip, not asked for", GzipBodies.Whole(), false, GzipBodies.Text, false },
        { "plain text", "news of the day"u8.ToArray(), true, null, false },
        { "gzip cut in half", GzipBodies.CutInHalf(GzipBodies.Whole(new string('x', 5000) + "tail")), true, null, true },
        { "gzip without its whole trailer", GzipBodies.TrailerCut(GzipBodies.Whole()), true, null, true },
        { "gzip bomb, asked for", GzipBodies.Bomb, true, null, true },
        { "gzip bomb, not asked for", GzipBodies.Bomb, false, null, true },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Body_gives_the_inflated_text_only_when_it_is_whole_gzip_within_the_limit(string what, byte[] body, bool requestGzip,
        string? inflated, bool gzipLine)
    {
        using var console = EngineConsole.Capture();
        // The polls below add at most 20 seconds of fake time to this first 0.1, so a time-out of
        // 30 cannot end the wait before the body is read.
        var timer = new WebClientTimer(Address, null, 30, requestGzip);
        Poll(timer, 0.1f);

        Client.Succeed(body);

        Assert.True(EndsWithin(timer, frames: 20_000, frameSeconds: 0.001f), what + ": the body was not taken");
        // Gzip that cannot be read is no download failure: error stays null, process is 1 and
        // DownloadString is set. Only DownloadString2 tells the cases apart.
        Assert.Null(timer.error);
        Assert.Equal(1f, timer.process);
        Assert.NotNull(timer.DownloadString);
        Assert.Equal(inflated, timer.DownloadString2);
        Assert.Equal(gzipLine, console.Texts.Any(t => t.StartsWith("Gzip body of " + Address + " not read: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Gzip_bomb_is_refused_within_bounded_memory()
    {
        // 16 shifted left by 20 bits is 16 MiB.
        const long cap = 16L << 20;
        // The limit lasts until the next engine reset, which the constructor does before the
        // following test.
        InMemoryLimit.Use(cap);
        // Fetched before the measuring starts, so that making the bomb is not counted.
        var bomb = GzipBodies.Bomb;
        var timer = new WebClientTimer(Address, null, 30, true);
        Poll(timer, 0.1f);

        using var memory = PeakMemory.Start();
        Client.Succeed(bomb);
        Assert.True(EndsWithin(timer, frames: 20_000, frameSeconds: 0.001f), "the body was not taken");
        // Disposed by hand because the two figures are set only then. The second Dispose, at the
        // end of the using, returns at once.
        memory.Dispose();

        _output.WriteLine(memory.Report($"{bomb.Length / 1024} KiB gzip bomb of {GzipBodies.BombInflatedBytes >> 20} MiB", cap));
        Assert.Null(timer.DownloadString2);
        // The cap plus 64 MiB of leeway makes 80 MiB, for the heap and for the allocations alike.
        Assert.True(memory.HeapPeakBytes < cap + (64L << 20), memory.Report("heap", cap));
        // This counts the allocations of the whole process, so it holds only while no other test
        // runs alongside, which the Engine collection ensures.
        Assert.True(memory.AllocatedBytes < cap + (64L << 20), memory.Report("allocated", cap));
    }

    [Fact]
    public void Download_into_memory_is_held_to_the_package_limit()
    {
        // An odd figure, so that the client's limit can hardly match it by chance.
        InMemoryLimit.Use(12345);
        var timer = new WebClientTimer(Address, null, 30, false);
        Poll(timer, 0.1f);

        Assert.Equal(12345, Client.MaxDataBytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completion_that_lands_after_the_time_out_changes_nothing(bool toFile)
    {
        var folder = Path.Combine(AppPaths.PersistentDataPath, "downloads");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "bundle");
        File.WriteAllText(target, "old");
        // The body arrived just as the time-out fired: the cancel finds nothing left to cancel.
        Client_cancel_is_held();
        var timer = new WebClientTimer(Address, toFile ? target : null, 0, false);
        Assert.False(Poll(timer, 0.1f));

        Client.Succeed("new body"u8.ToArray());
        // The condition is never true, so this simply steps to its limit and gives the late
        // completion the chance to change something.
        TestFrames.StepUntil(() => false, 50);

        Assert.Equal("timeout", timer.error);
        Assert.Equal(0f, timer.process);
        Assert.Null(timer.DownloadString);
        Assert.Equal("old", File.ReadAllText(target));
        // The single name also shows that no temporary file was left or moved into place.
        Assert.Equal(["bundle"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Time_out_that_is_not_a_finite_number_counts_as_zero(float timeout)
    {
        // A comparison with NaN is false and no elapsed time exceeds positive infinity, so taken
        // as they are these values would never time out. Counted as zero, they end at the first
        // poll.
        var timer = new WebClientTimer(Address, null, timeout, false);

        Assert.False(Poll(timer, TestFrames.DefaultFrameSeconds));

        Assert.Equal("timeout", timer.error);
        Assert.Equal(1, Client.CancelCalls);
    }

    [Fact]
    public void Missing_target_folder_fails_at_once_with_one_warning_that_names_it()
    {
        var folder = Path.Combine(AppPaths.PersistentDataPath, "not made");
        var target = Path.Combine(folder, "bundle");
        using var console = EngineConsole.Capture();
        var timer = new WebClientTimer(Address, target, 3, false);

        Assert.False(Poll(timer, 0.1f));
        // More frames after the end, so that a repeated warning would be caught by the Single
        // below.
        TestFrames.Step(3);

        Assert.StartsWith("System.IO.DirectoryNotFoundException: ", timer.error);
        Assert.Equal(0f, timer.process);
        // A client was made but never given an address: the folder is checked before the download
        // starts.
        Assert.Null(Client.Address);
        var warning = Assert.Single(console.Entries, e => e.Kind == LogKind.Warning);
        Assert.Contains(folder + " does not exist", warning.Text);
    }

    /// <summary>
    /// Makes cancels stay without a completion, so that a test can look at the state the time-out
    /// itself leaves. Call it before the first poll, as it acts on clients when they are made.
    /// </summary>
    private void Client_cancel_is_held() => _downloads.Prepare = c => c.CancelCompletes = false;

    /// <summary>
    /// Records the progress calls that the timer passes to its overridable method, with a time-out
    /// of 3 seconds and no gzip.
    /// </summary>
    private sealed class ProgressTimer(string url, string filePath) : WebClientTimer(url, filePath, 3, false)
    {
        public List<long> Reports { get; } = [];

        protected override void ProgressChanged(object? sender, DownloadProgressEventArgs e) => Reports.Add(e.BytesReceived);
    }
}
