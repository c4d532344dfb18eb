/*
 * Checks the content server by serving one known file from a temporary folder and downloading it
 * over HTTP. The same folder answers under every root name used here, such as r0 and r1, and
 * faults are set on the tree per root while the server runs. Each test therefore compares a faulty
 * answer with the original bytes or with another root. The folder, tree and host are new for each
 * test, so faults and recorded requests do not leak.
 */
using System.Net;
using Zemba.ContentServer;

namespace Launcher.Tests.HotUpdate;

public sealed class ContentServerTests : IAsyncLifetime
{
    /// <summary>
    /// Values wrap at 256, so index 256 holds 0 and index 999 holds 231. Being neither constant nor
    /// empty, the content exposes a wrong length or changed bytes.
    /// </summary>
    private static readonly byte[] File1 = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-content-").FullName;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(5) };
    private ContentTree _tree = null!;
    private ContentServerHost _host = null!;

    public async Task InitializeAsync()
    {
        // The file sits directly under the folder, with no root segment in its path; the root
        // exists only in the URL.
        Directory.CreateDirectory(Path.Combine(_folder, "csharp_res", "android", "id"));
        await File.WriteAllBytesAsync(Path.Combine(_folder, "csharp_res", "android", "id", "h"), File1);
        _tree = new ContentTree(_folder);
        _host = await ContentServerHost.StartContentAsync(_tree);
    }

    public async Task DisposeAsync()
    {
        // The host stops before its folder is deleted, so no request can be reading the file at
        // that moment.
        await _host.DisposeAsync();
        _client.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Serves_the_file_under_any_root_on_loopback()
    {
        Assert.StartsWith("http://127.0.0.1:", _host.BaseAddress);
        Assert.Equal(File1, await _client.GetByteArrayAsync(_host.RootAddress("r0") + "csharp_res/android/id/h"));
        Assert.Equal(File1, await _client.GetByteArrayAsync(_host.RootAddress("r1") + "csharp_res/android/id/h"));
        // Requests are recorded in order with their root, though both were answered from the same
        // file.
        Assert.Equal(["r0/csharp_res/android/id/h", "r1/csharp_res/android/id/h"], _tree.Requests);
    }

    [Theory]
    [InlineData("csharp_res/android/id/missing")]
    [InlineData("csharp_res/../../etc/passwd")]
    [InlineData("%2E%2E/%2E%2E/etc/passwd")]
    public async Task Missing_or_escaping_path_is_not_found(string path)
    {
        var answer = await _client.GetAsync(_host.RootAddress("r0") + path);

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task Fault_of_one_root_leaves_the_others_whole()
    {
        // The fault is tied to the root name, so the file on disk stays intact and r1 can still
        // serve it.
        _tree.SetFault("r0", ContentFault.NotFound);

        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_host.RootAddress("r0") + "csharp_res/android/id/h")).StatusCode);
        Assert.Equal(File1, await _client.GetByteArrayAsync(_host.RootAddress("r1") + "csharp_res/android/id/h"));
    }

    [Fact]
    public async Task Truncated_answer_is_the_first_half_and_corrupted_answer_keeps_the_length()
    {
        _tree.SetFault("r0", ContentFault.Truncated);
        _tree.SetFault("r1", ContentFault.Corrupted);

        // 1000 bytes become the first 500. The download succeeds, so the short body arrives as a
        // complete HTTP response, and a caller can notice the loss only by checking length or
        // hash.
        Assert.Equal(File1[..500], await _client.GetByteArrayAsync(_host.RootAddress("r0") + "csharp_res/android/id/h"));
        var corrupted = await _client.GetByteArrayAsync(_host.RootAddress("r1") + "csharp_res/android/id/h");
        Assert.Equal(File1.Length, corrupted.Length);
        Assert.NotEqual(File1, corrupted);
    }

    [Fact]
    public async Task Fault_limited_to_a_path_spares_other_files()
    {
        // The requested path does not contain "/patch/", so the fault set on r0 does not apply to
        // it.
        _tree.SetFault("r0", ContentFault.NotFound, pathContains: "/patch/");

        Assert.Equal(File1, await _client.GetByteArrayAsync(_host.RootAddress("r0") + "csharp_res/android/id/h"));
    }

    [Fact]
    public async Task Slow_root_answers_after_its_delay()
    {
        // The delay lies between the two client timeouts: longer than 100 ms, so the impatient
        // client gives up, and far below 5 seconds, so the normal one receives the whole file.
        _tree.SlowDelay = TimeSpan.FromMilliseconds(300);
        _tree.SetFault("r0", ContentFault.Slow);
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(100) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetByteArrayAsync(_host.RootAddress("r0") + "csharp_res/android/id/h"));
        Assert.Equal(File1, await _client.GetByteArrayAsync(_host.RootAddress("r0") + "csharp_res/android/id/h"));
    }
}
