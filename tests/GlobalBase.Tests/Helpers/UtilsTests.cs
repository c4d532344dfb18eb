using Zemba.Engine;
using ZembaHot;

namespace GlobalBase.Tests.Helpers;

[Collection("Engine")]
public sealed class UtilsTests
{
    public UtilsTests() => EngineRuntime.ResetForTests();

    private static string TempFile(string name) => Path.Combine(AppPaths.PersistentDataPath, name);

    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2", "1.2.1", true)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("1.2.0", "1.3", false)]
    [InlineData("2", "10", false)]
    [InlineData("1.0", "1.0", true)]
    public void Versions_compare_numerically_over_the_shorter_length(string first, string second, bool expected)
    {
        Assert.Equal(expected, Utils.IsLargerOrEqual(first, second));
    }

    [Theory]
    [InlineData("1.x", "1.0")]
    [InlineData("", "1")]
    [InlineData("1", "1..2")]
    public void Malformed_versions_are_not_larger_and_are_logged(string first, string second)
    {
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();
        Assert.False(Utils.IsLargerOrEqual(first, second));
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Exception);
    }

    [Theory]
    [InlineData("1..2", null)]
    [InlineData(" 1.2", new[] { 1, 2 })]
    [InlineData("-1.+2", new[] { -1, 2 })]
    [InlineData("3", new[] { 3 })]
    [InlineData("", null)]
    [InlineData("1.99999999999", null)]
    public void Version_segments_parse_each_piece(string text, int[]? expected)
    {
        Assert.Equal(expected, Utils.GetVersionSegments(text));
        Assert.Equal(expected is not null, Utils.IsVersion(text));
    }

    [Fact]
    public void Copy_replaces_an_existing_target_and_reports_a_missing_source()
    {
        var source = TempFile("a");
        var target = TempFile("b");
        File.WriteAllText(source, "new");
        File.WriteAllText(target, "old and longer");
        Assert.Equal(1, Utils.CopyFile(source, target));
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(-12, Utils.CopyFile(TempFile("missing"), target));
        Assert.Equal("new", File.ReadAllText(target));
    }

    [Fact]
    public void Save_without_data_leaves_the_file_and_with_empty_data_empties_it()
    {
        var file = TempFile("saved");
        File.WriteAllText(file, "kept");
        Utils.SaveByteArray(null!, file);
        Assert.Equal("kept", File.ReadAllText(file));
        Utils.SaveByteArray([], file);
        Assert.Equal(0, new FileInfo(file).Length);
        Utils.SaveByteArray([1, 2], file);
        Assert.Equal([1, 2], File.ReadAllBytes(file));
    }

    [Fact]
    public void Save_into_a_missing_folder_reaches_the_caller()
    {
        Assert.Throws<DirectoryNotFoundException>(() => Utils.SaveByteArray([1], TempFile("no/such/file")));
    }

    [Theory]
    [InlineData(new byte[0], new byte[0], true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3, 0 }, false)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 9, 8 }, new byte[] { 9, 8 }, true)]
    public void Byte_arrays_are_same_only_with_equal_length_and_bytes(byte[] first, byte[] second, bool expected)
    {
        Assert.Equal(expected, Utils.IsSame(first, second));
    }

    [Fact]
    public void Fetch_returns_the_default_past_the_end_or_without_an_array()
    {
        object[] args = ["a", 2];
        Assert.Equal(2, Utils.Fetch(args, 1, 0));
        Assert.Equal(7, Utils.Fetch(args, 2, 7));
        Assert.Equal(7, Utils.Fetch(null!, 0, 7));
        Assert.Throws<InvalidCastException>(() => Utils.Fetch(args, 0, 0));
        Assert.Throws<IndexOutOfRangeException>(() => Utils.Fetch(args, -1, 0));
    }

    [Fact]
    public void Deep_copy_is_a_new_dictionary_sharing_reference_values()
    {
        var shared = new List<int> { 1 };
        var source = new Dictionary<int, List<int>> { [1] = shared };
        var copy = Utils.DeepCopy(source);
        copy[2] = [];
        Assert.Single(source);
        Assert.Same(shared, copy[1]);
    }

    [Fact]
    public void Swaps_exchange_variables_and_elements()
    {
        int a = 1, b = 2;
        Utils.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        int[] array = [1, 2, 3];
        Utils.Swap(array, 0, 2);
        Assert.Equal([3, 2, 1], array);
        Assert.Throws<IndexOutOfRangeException>(() => Utils.Swap(array, 0, 3));
    }
}

[Collection("Engine")]
public sealed class JavaCallTests
{
    public JavaCallTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Java_static_call_answers_the_result_and_releases_the_class_after_a_failure()
    {
        var java = new Zemba.Platform.Java.RecordingJavaRuntime()
            .Answer(Zemba.Platform.Java.JavaClassNames.DeviceLevel, "judgeDeviceLevel", 2)
            .Throw(Zemba.Platform.Java.JavaClassNames.AppActivity, "checkPermission");
        Zemba.Platform.Java.JavaBridge.Use(java);

        Assert.Equal(2, Utils.ExecutionAndroidApi<int>(Zemba.Platform.Java.JavaClassNames.DeviceLevel, "judgeDeviceLevel"));
        Assert.Throws<Zemba.Platform.Java.JavaException>(() => Utils.ExecutionAndroidApi(Zemba.Platform.Java.JavaClassNames.AppActivity, "checkPermission"));

        var opened = java.Records.Count(r => r.Kind == Zemba.Platform.Java.JavaCallRecord.Opened);
        var released = java.Records.Count(r => r.Kind == Zemba.Platform.Java.JavaCallRecord.Released);
        Assert.Equal(2, opened);
        Assert.Equal(opened, released);
    }
}
