using Zemba.Engine;
using ZembaHot;

namespace GlobalBase.Tests.Extraction;

[Collection("Engine")]
public sealed class DecodeCoroutineTests
{
    private readonly string _folder;

    public DecodeCoroutineTests()
    {
        EngineRuntime.ResetForTests();
        Logger.SetDebug(true);
        _folder = Path.Combine(AppPaths.PersistentDataPath, "copies");
        Directory.CreateDirectory(_folder);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    private static DecodeCoroutine Finish(DecodeCoroutine copy)
    {
        Assert.True(TestFrames.StepUntil(() => !copy.KeepWaiting, 20_000), "the copy did not end");
        return copy;
    }

    // Only the target and what the test put there may remain: no "_@decode@", no sibling of the move.
    private string[] LeftOver(params string[] expected) =>
        Directory.GetFiles(_folder).Select(Path.GetFileName).Except(expected).ToArray()!;

    [Fact]
    public void File_copy_puts_the_source_onto_the_target_replacing_it()
    {
        File.WriteAllText(PathOf("source"), "new content");
        File.WriteAllText(PathOf("target"), "old content that is longer");

        var copy = Finish(new DecodeCoroutine(PathOf("source"), PathOf("target")));

        Assert.True(copy.Success);
        Assert.Equal("new content", File.ReadAllText(PathOf("target")));
        Assert.Empty(LeftOver("source", "target"));
    }

    [Fact]
    public void Copy_from_bytes_leaves_only_the_target()
    {
        var copy = Finish(new DecodeCoroutine("bytes"u8.ToArray(), PathOf("target")));

        Assert.True(copy.Success);
        Assert.Equal("bytes", File.ReadAllText(PathOf("target")));
        Assert.Empty(LeftOver("target"));
    }

    [Fact]
    public void Missing_source_fails_with_the_result_and_path_logged_and_leaves_the_target_alone()
    {
        File.WriteAllText(PathOf("target"), "kept");
        using var console = EngineConsole.Capture();

        var copy = Finish(new DecodeCoroutine(PathOf("absent"), PathOf("target")));

        Assert.False(copy.Success);
        Assert.True(console.Contains("Error in decoding:-12  " + PathOf("absent")));
        Assert.Equal("kept", File.ReadAllText(PathOf("target")));
        Assert.Empty(LeftOver("target"));
    }

    [Fact]
    public void Copy_from_bytes_that_cannot_be_placed_leaves_no_temporary_file()
    {
        // The target's name is taken by a folder: the temporary file is written, the move onto the target fails.
        Directory.CreateDirectory(PathOf("target"));

        var copy = Finish(new DecodeCoroutine("bytes"u8.ToArray(), PathOf("target")));

        Assert.False(copy.Success);
        Assert.Empty(LeftOver());
    }

    [Fact]
    public void Copy_from_bytes_into_a_missing_folder_fails_without_throwing()
    {
        var target = Path.Combine(_folder, "no-such-folder", "target");

        var copy = Finish(new DecodeCoroutine("bytes"u8.ToArray(), target));

        Assert.False(copy.Success);
        Assert.False(Directory.Exists(Path.GetDirectoryName(target)));
    }

    [Fact]
    public void No_copy_runs_while_the_lock_is_held()
    {
        File.WriteAllText(PathOf("source"), "content");
        DecodeCoroutine first, second;
        lock (DecodeCoroutine.LockObj)
        {
            first = new DecodeCoroutine(PathOf("source"), PathOf("a"));
            second = new DecodeCoroutine("bytes"u8.ToArray(), PathOf("b"));
            Thread.Sleep(200);
            Assert.True(first.KeepWaiting);
            Assert.True(second.KeepWaiting);
            Assert.Empty(LeftOver("source"));
        }
        Assert.True(Finish(first).Success);
        Assert.True(Finish(second).Success);
    }

    [Fact]
    public void Copies_of_one_target_started_together_never_mix_their_contents()
    {
        var contents = Enumerable.Range(0, 4).Select(i => Enumerable.Repeat((byte)('a' + i), 2_000_000 + i * 100_000).ToArray()).ToArray();
        for (var round = 0; round < 5; round++)
        {
            var copies = contents.Select(bytes => new DecodeCoroutine(bytes, PathOf("target"))).ToArray();
            foreach (var copy in copies)
                Assert.True(Finish(copy).Success);

            var written = File.ReadAllBytes(PathOf("target"));
            Assert.Contains(contents, c => c.AsSpan().SequenceEqual(written));
            Assert.Empty(LeftOver("target"));
        }
    }
}
