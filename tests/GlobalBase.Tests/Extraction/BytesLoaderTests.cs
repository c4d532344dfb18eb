using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot;

namespace GlobalBase.Tests.Extraction;

[Collection("Engine")]
public sealed class BytesLoaderTests
{
    private readonly RecordingJavaRuntime _java = new();

    public BytesLoaderTests()
    {
        EngineRuntime.ResetForTests();
        JavaBridge.Use(_java);
        Logger.SetDebug(true);
        ResPathDefine.InitPaths();
        // The package's reader: writes the asset's name into the file it is given.
        _java.AnswerWith(JavaClassNames.Reader, "ReadToFile", args =>
        {
            File.WriteAllText((string)args[1]!, "asset " + args[0]);
            return true;
        });
    }

    private IReadOnlyList<JavaCallRecord> ReaderCalls(string method) =>
        _java.Calls.Where(c => c.ClassName == JavaClassNames.Reader && c.Member == method).ToArray();

    [Fact]
    public void Extracts_by_file_name_beside_the_local_resources_and_disposal_deletes_the_file_once()
    {
        var loader = new BytesLoader("Assets/Bundles/level1.zmbbundle");

        var expected = ResPathDefine.BundleToLocalFile("level1.zmbbundle") + "@@";
        Assert.Equal(expected, loader.outFile);
        Assert.Equal(["level1.zmbbundle", expected], ReaderCalls("ReadToFile").Single().Args);
        Assert.Equal("asset level1.zmbbundle", File.ReadAllText(expected));

        loader.Dispose();
        Assert.Null(loader.outFile);
        Assert.False(File.Exists(expected));
        File.WriteAllText(expected, "a later extraction's file");
        loader.Dispose();
        Assert.True(File.Exists(expected));
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Reader_is_opened_once_with_the_activity_and_no_handle_stays_open()
    {
        new BytesLoader("a.zmbbundle").Dispose();
        new BytesLoader("b.zmbbundle").Dispose();

        Assert.Single(ReaderCalls("Open"));
        Assert.IsType<JavaObject>(ReaderCalls("Open")[0].Args[0]);
        Assert.Equal(2, ReaderCalls("ReadToFile").Count);
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Without_an_activity_nothing_is_extracted_and_the_next_construction_opens_the_reader()
    {
        _java.HasActivity = false;
        using var console = EngineConsole.Capture();

        var first = new BytesLoader("a.zmbbundle");
        Assert.Null(first.outFile);
        Assert.Empty(ReaderCalls("Open"));
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Exception);

        _java.HasActivity = true;
        var second = new BytesLoader("a.zmbbundle");
        Assert.NotNull(second.outFile);
        Assert.Single(ReaderCalls("Open"));
        Assert.Equal(0, _java.OpenHandleCount);
    }

    public static TheoryData<string?, bool> NothingToExtract => new()
    {
        { null, false },
        { "", false },
        { "Assets/Bundles/", false },
        { "missing.zmbbundle", true },
    };

    [Theory]
    [MemberData(nameof(NothingToExtract))]
    public void No_name_or_a_refusing_reader_leaves_no_file(string? path, bool readerAsked)
    {
        _java.Answer(JavaClassNames.Reader, "ReadToFile", false);
        using var console = EngineConsole.Capture();

        var loader = new BytesLoader(path);

        Assert.Null(loader.outFile);
        Assert.Equal(readerAsked ? 1 : 0, ReaderCalls("ReadToFile").Count);
        Assert.Equal(readerAsked, console.Contains("Failed to call ReadToFile: " + path));
        loader.Dispose();
        Assert.Empty(Directory.GetFiles(ResPathDefine.LocalResPath!));
    }

    [Fact]
    public void Loaders_of_one_asset_alive_together_extract_into_files_of_their_own()
    {
        var first = new BytesLoader("Assets/Bundles/level1.zmbbundle");
        var second = new BytesLoader("level1.zmbbundle");

        Assert.Equal(ResPathDefine.BundleToLocalFile("level1.zmbbundle") + "@@", first.outFile);
        Assert.NotNull(second.outFile);
        Assert.NotEqual(first.outFile, second.outFile);
        var secondFile = second.outFile;
        first.Dispose();
        Assert.Equal("asset level1.zmbbundle", File.ReadAllText(secondFile));
        second.Dispose();
        Assert.Empty(Directory.GetFiles(ResPathDefine.LocalResPath!));

        // Once both are gone the first name is free again.
        using var third = new BytesLoader("level1.zmbbundle");
        Assert.Equal(ResPathDefine.BundleToLocalFile("level1.zmbbundle") + "@@", third.outFile);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disposal_is_quiet_when_the_extracted_file_or_the_local_folder_has_gone(bool folderGone)
    {
        using var console = EngineConsole.Capture();
        var loader = new BytesLoader("a.zmbbundle");
        if (folderGone)
            Directory.Delete(ResPathDefine.LocalResPath!, recursive: true);
        else
            File.Delete(loader.outFile!);

        loader.Dispose();

        Assert.Null(loader.outFile);
        Assert.DoesNotContain(console.Entries, e => e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Java_error_while_reading_is_logged_and_leaves_no_out_file()
    {
        _java.Throw(JavaClassNames.Reader, "ReadToFile");
        using var console = EngineConsole.Capture();

        var loader = new BytesLoader("a.zmbbundle");

        Assert.Null(loader.outFile);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("planted failure"));
        Assert.Equal(0, _java.OpenHandleCount);
    }
}
