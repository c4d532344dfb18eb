/*
 * Runs InpackBytesLoader.RunInpack as an engine routine over a real package folder, and checks the
 * local copy, the names given to the callback, the log and what is left in the local folder. The
 * constructor prepares each test: it resets the engine, installs the desktop Java runtime, writes
 * one bundle and makes a host component. Run starts a routine on that host and steps frames until
 * it ends; tests that need several routines, or one stopped midway, start them on the host
 * themselves.
 */
using System.Collections;
using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>Bundle copies out of the package through the desktop device's Java reader.</summary>
[Collection("Engine")]
public sealed class InpackBytesLoaderTests
{
    private readonly Host _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each of them. The reset
    /// comes first, so that what is installed below is laid over a reset engine.
    /// </summary>
    public InpackBytesLoaderTests()
    {
        EngineRuntime.ResetForTests();
        JavaBridge.Use(new DesktopJavaRuntime(deviceFolder: Path.Combine(AppPaths.DataPath, "device")));
        Logger.SetDebug(true);
        Directory.CreateDirectory(AppPaths.PackageAssetsPath);
        // The package file has an extension, while the tests ask for plain "level1" and expect a
        // local file of that bare name.
        File.WriteAllText(Path.Combine(AppPaths.PackageAssetsPath, "level1.zmbbundle"), "bundle bytes");
        _host = new SceneObject("host").AddComponent<Host>();
    }

    private sealed class Host : Component;

    private static string LocalFolder => ResPathDefine.LocalResPath!;

    private Routine Run(IEnumerator routine)
    {
        var running = _host.StartRoutine(routine);
        // The limit makes a stuck routine fail the test instead of hanging the run.
        Assert.True(TestFrames.StepUntil(() => running.IsDone, 20_000), "the copy did not end");
        return running;
    }

    [Fact]
    public void Bundle_is_copied_to_its_local_name_and_no_extracted_file_is_left()
    {
        var names = new List<string>();

        Run(InpackBytesLoader.RunInpack("level1", names.Add));

        Assert.Equal(["level1"], names);
        Assert.Equal("bundle bytes", File.ReadAllText(ResPathDefine.BundleToLocalFile("level1")));
        // Compares the whole folder, so a temporary file left beside the copy would show up as a
        // second name.
        Assert.Equal(["level1"], Directory.GetFiles(LocalFolder).Select(Path.GetFileName));
        Assert.Equal(0, JavaBridge.Runtime.OpenHandleCount);
    }

    [Fact]
    public void Success_without_a_callback_still_copies()
    {
        Run(InpackBytesLoader.RunInpack("level1", null));

        Assert.True(File.Exists(ResPathDefine.BundleToLocalFile("level1")));
    }

    [Fact]
    public void Bundle_missing_from_the_package_logs_its_package_address_and_leaves_the_target_alone()
    {
        // The target is filled beforehand, so a failure that emptied or deleted it would be seen
        // below.
        File.WriteAllText(ResPathDefine.BundleToLocalFile("absent"), "local copy");
        var names = new List<string>();
        using var console = EngineConsole.Capture();

        Run(InpackBytesLoader.RunInpack("absent", names.Add));

        Assert.Empty(names);
        Assert.Contains("Failed to load from: " + ResPathDefine.BundleToInpackUrl("absent"), console.Texts);
        Assert.Equal("local copy", File.ReadAllText(ResPathDefine.BundleToLocalFile("absent")));
        Assert.Equal(["absent"], Directory.GetFiles(LocalFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Copy_that_fails_logs_the_bundle_and_leaves_no_extracted_file()
    {
        // A folder in the target's place: extraction works, the copy cannot replace it.
        Directory.CreateDirectory(ResPathDefine.BundleToLocalFile("level1"));
        var names = new List<string>();
        using var console = EngineConsole.Capture();

        Run(InpackBytesLoader.RunInpack("level1", names.Add));

        Assert.Empty(names);
        Assert.Contains("Failed to run inpack: level1", console.Texts);
        // GetFiles lists no folders, so the folder standing at the target's place is not counted
        // and an empty list means the extracted file is gone.
        Assert.Empty(Directory.GetFiles(LocalFolder));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("sub/level1")]
    [InlineData("sub\\level1")]
    [InlineData("..")]
    [InlineData("level1\0")]
    public void Name_that_is_not_a_plain_bundle_name_is_refused_with_a_log_line(string name)
    {
        var names = new List<string>();
        using var console = EngineConsole.Capture();

        Run(InpackBytesLoader.RunInpack(name, names.Add));

        Assert.Empty(names);
        Assert.Contains("Failed to run inpack, not a bundle name: " + name, console.Texts);
        ResPathDefine.InitPaths();
        // Searches from the parent of the local folder, because "../outside" would land one level
        // up. The ending separator is trimmed first: GetDirectoryName of "a/b/" is "a/b", not "a".
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(LocalFolder))!, "*outside*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Name_with_a_folder_in_it_copies_nothing_into_that_folder()
    {
        // The package's top-level bundle of the last part's name must not land in a local folder of that name.
        Directory.CreateDirectory(ResPathDefine.BundleToLocalFile("sub"));
        var names = new List<string>();

        Run(InpackBytesLoader.RunInpack("sub/level1", names.Add));

        Assert.Empty(names);
        Assert.Empty(Directory.GetFileSystemEntries(ResPathDefine.BundleToLocalFile("sub")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Copies_of_one_bundle_started_together_all_succeed(int copies)
    {
        // Three million bytes counting 0 to 255 over and over make the copy long enough to overlap
        // with others, and misplaced pieces visible.
        File.WriteAllBytes(Path.Combine(AppPaths.PackageAssetsPath, "level1.zmbbundle"), Enumerable.Range(0, 3_000_000).Select(i => (byte)i).ToArray());
        // From the second round on the target already exists, so the copies must also replace it.
        for (var round = 0; round < 5; round++)
        {
            var names = new List<string>();
            // ToList starts the routines here, once. A lazy query would start new ones each time
            // the wait below enumerates it.
            var running = Enumerable.Range(0, copies).Select(_ => _host.StartRoutine(InpackBytesLoader.RunInpack("level1", names.Add))).ToList();

            Assert.True(TestFrames.StepUntil(() => running.All(r => r.IsDone), 20_000), "the copies did not end");

            Assert.Equal(Enumerable.Repeat("level1", copies), names);
            Assert.Equal(File.ReadAllBytes(Path.Combine(AppPaths.PackageAssetsPath, "level1.zmbbundle")), File.ReadAllBytes(ResPathDefine.BundleToLocalFile("level1")));
            Assert.Equal(["level1"], Directory.GetFiles(LocalFolder).Select(Path.GetFileName));
        }
    }

    [Fact]
    public void Stopping_the_routine_while_it_waits_deletes_the_extracted_file()
    {
        Routine running;
        // Held across start, check and stop, so that work on another thread that needs this lock
        // cannot go on in between.
        lock (DecodeCoroutine.LockObj)
        {
            running = _host.StartRoutine(InpackBytesLoader.RunInpack("level1", _ => { }));
            // No frame has been stepped yet: the extracted file, whose name ends in "@@", exists
            // as soon as StartRoutine returns.
            Assert.Contains(Directory.GetFiles(LocalFolder), f => f.EndsWith("@@", StringComparison.Ordinal));

            _host.StopRoutine(running);
            // Again without a frame in between, so the deletion must happen within the stop
            // itself.
            Assert.DoesNotContain(Directory.GetFiles(LocalFolder), f => f.EndsWith("@@", StringComparison.Ordinal));
        }
    }
}
