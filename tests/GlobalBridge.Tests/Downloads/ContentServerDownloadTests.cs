/*
 * Drives WebClientTimer frame by frame against a local content server and checks its texts, errors
 * and files on disk. For each test the field initialiser resets the engine and writes the served
 * files, then InitializeAsync starts the server on that tree. Run steps frames until the timer
 * stops waiting. Tests that need a slow answer set the delay and the fault on the shared tree
 * before creating the timer.
 */
using System.IO.Compression;
using Xunit.Abstractions;
using Zemba.ContentServer;
using Zemba.Engine;
using ZembaHot.Network;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>Timed downloads through the HTTP client from the local content server on loopback.</summary>
[Collection("Engine")]
public sealed class ContentServerDownloadTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Text = "Patch notes: the garden grows.";

    /// <summary>
    /// Built while the instance is constructed, which xUnit does before it calls InitializeAsync,
    /// so the server finds the files in place.
    /// </summary>
    private readonly ContentTree _tree = MakeTree();
    private ContentServerHost? _host;

    private static ContentTree MakeTree()
    {
        EngineRuntime.ResetForTests();
        Logger.SetDebug(true);
        // Kept beside the persistent data folder, so served files never show up when a test lists
        // the downloads folder.
        var folder = Path.Combine(AppPaths.PersistentDataPath, "..", "served");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "news.txt"), Text);
        // Only news.txt has a compressed sibling. Asking for gzip on plain.txt therefore still
        // brings a plain body.
        File.WriteAllBytes(Path.Combine(folder, "news.txt.gz"), Gzip(Text));
        File.WriteAllText(Path.Combine(folder, "plain.txt"), Text);
        // The cast wraps, so the bytes run 0 to 255 over and over: index 256 gives 0 again.
        File.WriteAllBytes(Path.Combine(folder, "bundle"), Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
        // The downloads folder must exist beforehand, since a download into a missing folder ends
        // in an error.
        Directory.CreateDirectory(Downloads);
        return new ContentTree(folder);
    }

    public async Task InitializeAsync() => _host = await ContentServerHost.StartContentAsync(_tree);

    public async Task DisposeAsync() => await _host!.DisposeAsync();

    /// <summary>
    /// The faults are set for the same name, "r0", which is how they reach the downloads made
    /// through these addresses.
    /// </summary>
    private string Url(string path) => _host!.RootAddress("r0") + path;

    private static string Downloads => Path.Combine(AppPaths.PersistentDataPath, "downloads");

    private static string Target => Path.Combine(Downloads, "bundle");

    private static WebClientTimer Run(WebClientTimer timer, Action? eachFrame = null)
    {
        // With at least 1 ms of sleep per frame, a stuck download is given 20 seconds or more
        // before the exception. The callback runs only after a frame that left the timer waiting,
        // so it never sees the finished state.
        for (var frame = 0; frame < 20_000; frame++)
        {
            TestFrames.Step();
            if (!timer.KeepWaiting)
                return timer;
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        throw new TimeoutException("the download did not end");
    }

    [Fact]
    public void Gzip_body_is_decompressed_into_the_second_text()
    {
        var timer = Run(new WebClientTimer(Url("news.txt"), null, 30, true));

        Assert.Null(timer.error);
        Assert.Equal(1f, timer.process);
        Assert.Equal(Text, timer.DownloadString2);
        // For a compressed body the readable text is only in the second string; the first must not
        // be mistaken for it.
        Assert.NotEqual(Text, timer.DownloadString);
    }

    /// <summary>
    /// Two ways to a plain body: a compressed sibling exists but is not asked for, or it is asked
    /// for but does not exist.
    /// </summary>
    [Theory]
    [InlineData("news.txt", false)]
    [InlineData("plain.txt", true)]
    public void Plain_body_gives_the_text_and_no_second_text(string path, bool requestGzip)
    {
        var timer = Run(new WebClientTimer(Url(path), null, 30, requestGzip));

        Assert.Null(timer.error);
        Assert.Equal(Text, timer.DownloadString);
        Assert.Null(timer.DownloadString2);
    }

    [Fact]
    public void File_download_leaves_the_target_untouched_until_it_has_completed()
    {
        File.WriteAllText(Target, "old bundle");
        // Half a second keeps the download open long enough for the callback to sample the target;
        // with no sample the set would be empty and the test would fail.
        _tree.SlowDelay = TimeSpan.FromMilliseconds(500);
        _tree.SetFault("r0", ContentFault.Slow);
        // Equal readings collapse into one entry, so a single "old bundle" at the end proves that
        // no sampled frame saw anything else.
        var targetDuringDownload = new HashSet<string>();

        var timer = Run(new WebClientTimer(Url("bundle"), Target, 30, false), () => targetDuringDownload.Add(File.ReadAllText(Target)));

        Assert.Null(timer.error);
        Assert.Equal(["old bundle"], targetDuringDownload);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Folder, "bundle")), File.ReadAllBytes(Target));
        // The target being the only file left shows that no temporary file was left behind.
        Assert.Equal(["bundle"], Directory.GetFiles(Downloads).Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_file_fails_with_the_status_and_leaves_neither_target_nor_temporary_file()
    {
        var timer = Run(new WebClientTimer(Url("absent"), Target, 30, false));

        Assert.Contains("404", timer.error);
        Assert.Equal(0f, timer.process);
        Assert.Empty(Directory.GetFiles(Downloads));
    }

    [Fact]
    public void Timed_out_file_download_keeps_the_old_target_and_its_temporary_file_goes()
    {
        File.WriteAllText(Target, "old bundle");
        // The server's 10 seconds far exceed the timer's 0.5, so the timeout comes first.
        _tree.SlowDelay = TimeSpan.FromSeconds(10);
        _tree.SetFault("r0", ContentFault.Slow);

        var timer = Run(new WebClientTimer(Url("bundle"), Target, 0.5f, false));
        Assert.Equal("timeout", timer.error);
        // The timer stops waiting as soon as it reports the timeout, but the cancelled download
        // ends later and then replaces the error. Files are checked only after that, when the
        // clean-up is done.
        Assert.True(TestFrames.StepUntil(() => timer.error != "timeout", 20_000));

        Assert.Equal("DownLoad Cancel : " + Target, timer.error);
        Assert.Equal("old bundle", File.ReadAllText(Target));
        Assert.Equal(["bundle"], Directory.GetFiles(Downloads).Select(Path.GetFileName));
    }

    [Fact]
    public void Endless_body_into_memory_ends_at_the_package_limit_within_bounded_memory()
    {
        const long cap = 16L << 20;
        // Must be in force before the download starts. The cap is 16 MiB, or 16,777,216 bytes, and
        // the error has to quote that number.
        InMemoryLimit.Use(cap);
        using var server = new EndlessBodyServer();

        WebClientTimer timer;
        using (var memory = PeakMemory.Start())
        {
            timer = Run(new WebClientTimer(server.Url, null, 30, false));
            // Ends the measurement before the figures are read, so that the report and the
            // assertions are not part of it.
            memory.Dispose();
            output.WriteLine(memory.Report("endless body", cap));
            // Allows 64 MiB on top of the cap, 80 MiB in all. The peak limits what is held at one
            // time; the allocation total also catches buffers that are allocated and dropped over
            // and over.
            Assert.True(memory.HeapPeakBytes < cap + (64L << 20), memory.Report("heap", cap));
            Assert.True(memory.AllocatedBytes < cap + (64L << 20), memory.Report("allocated", cap));
        }

        Assert.Contains("longer than the limit of " + cap, timer.error);
        Assert.Equal(0f, timer.process);
        Assert.Null(timer.DownloadString);
    }

    [Fact]
    public void Missing_target_folder_gives_one_warning_that_says_so()
    {
        var target = Path.Combine(Downloads, "not made", "bundle");
        using var console = EngineConsole.Capture();

        var timer = Run(new WebClientTimer(Url("bundle"), target, 30, false));
        // Extra frames give a second warning the chance to appear, which Single would then reject.
        TestFrames.Step(5);

        Assert.Contains("DirectoryNotFoundException", timer.error);
        var warning = Assert.Single(console.Entries, e => e.Kind == LogKind.Warning);
        Assert.Contains("does not exist", warning.Text);
    }

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // Closing the gzip stream writes its last block and trailer, so it has to happen before
        // ToArray.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }
}
