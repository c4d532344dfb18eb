using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridWriterMoverTests : IDisposable
{
    private static readonly byte[] Content = Enumerable.Range(0, 3000).Select(i => (byte)(i * 13)).ToArray();
    private static readonly byte[] OldContent = "old target"u8.ToArray();

    private readonly OperatorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Writer_replaces_an_existing_file_and_creates_a_missing_folder()
    {
        var existing = _folders.Persistent("blob");
        File.WriteAllBytes(existing, OldContent);
        var nested = _folders.Persistent("new/deeper/blob");

        var first = OperatorRunner.Run(new HybridDataWriter(existing, Content, 3, 1000, true));
        var second = OperatorRunner.Run(new HybridDataWriter(nested, Content, 3, 1000, true));

        Assert.True(first.Success);
        Assert.True(second.Success);
        Assert.Equal(Content, File.ReadAllBytes(existing));
        Assert.Equal(Content, File.ReadAllBytes(nested));
        Assert.Equal(MD5Helper.Bytes2MD5(Content), first.DataMD5);
    }

    [Theory]
    [InlineData(3000)]
    [InlineData(3 << 20)]
    public void Writer_of_small_and_large_data_checks_the_file_it_wrote(int length)
    {
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var path = _folders.Persistent("blob");

        var writer = OperatorRunner.Run(new HybridDataWriter(path, data, 3, 1000, true));

        Assert.True(writer.Success);
        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal(MD5Helper.Bytes2MD5(data), writer.DataMD5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Writer_given_the_hash_checks_the_file_against_it(bool right)
    {
        var path = _folders.Persistent("blob");
        var known = right ? MD5Helper.Bytes2MD5(Content) : MD5Helper.Bytes2MD5([1, 2, 3]);

        var writer = OperatorRunner.Run(new HybridDataWriter(path, Content, 2, 1000, true) { KnownDataMD5 = known });

        Assert.Equal(right, writer.Success);
        Assert.Equal(right ? "" : "Operation failed, max retry reached :2", writer.Error);
        Assert.Equal(known, writer.DataMD5);
    }

    public static TheoryData<string, byte[]?, string> RefusedWrites => new()
    {
        { "blob", null, "Save to {0} failed data is null or empty" },
        { "blob", [], "Save to {0} failed data is null or empty" },
        { "", [1, 2], "Save to  failed localPath is null or empty" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void Writer_input_check_refuses_without_touching_the_target(string relative, byte[]? data, string error)
    {
        var path = relative.Length == 0 ? "" : _folders.Persistent(relative);
        if (path.Length > 0)
            File.WriteAllBytes(path, OldContent);

        var writer = OperatorRunner.Run(new HybridDataWriter(path, data, 3, 1000, true));

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, error, path), writer.Error);
        if (path.Length > 0)
            Assert.Equal(OldContent, File.ReadAllBytes(path));
    }

    [Fact]
    public void Writer_whose_target_cannot_be_removed_fails_at_once()
    {
        // Nobody, root included, may unlink a file of the process file system.
        const string undeletable = "/proc/self/status";
        if (!File.Exists(undeletable))
            return;

        var writer = OperatorRunner.Run(new HybridDataWriter(undeletable, Content, 3, 1000, true));

        Assert.StartsWith("Save to /proc/self/status failed could not remove existing: ", writer.Error);
    }

    [Fact]
    public void Writer_into_a_folder_that_cannot_be_made_is_retried()
    {
        var blocker = _folders.Persistent("file-not-folder");
        File.WriteAllBytes(blocker, OldContent);

        var writer = OperatorRunner.Run(new HybridDataWriter(blocker + "/blob", Content, 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", writer.Error);
    }

    [Fact]
    public void Mover_copies_the_package_file_over_the_target_and_leaves_no_temporary_file()
    {
        _folders.PutInPackage("__zmbh", Content);
        File.WriteAllBytes(_folders.Persistent("__zmbh"), OldContent);

        var mover = OperatorRunner.Run(new HybridDataMover("__zmbh", MD5Helper.Bytes2MD5(Content), 3, 1000, true));

        Assert.True(mover.Success);
        Assert.Equal(Content, mover.Data);
        Assert.Equal(Content, File.ReadAllBytes(mover.LocalPath));
        Assert.False(File.Exists(mover.LocalTempPath));
    }

    [Fact]
    public void Mover_paths_come_from_the_package_and_persistent_folders()
    {
        var mover = new HybridDataMover("in/pack.bin", "local/copy.bin", "", 3, 1000, true);

        Assert.Equal(AppPaths.PackageAssetsPath + "/in/pack.bin", mover.InpackPath);
        Assert.Equal(AppPaths.PersistentDataPath + "/local/copy.bin", mover.LocalPath);
        Assert.Equal(AppPaths.PersistentDataPath + "/local/copy.bin@temp@", mover.LocalTempPath);
        Assert.Equal("HybridDataMover in/pack.bin", mover.LogTag);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "00000000000000000000000000000000")]
    public void Mover_without_a_good_package_file_retries_and_leaves_the_target_alone(bool present, string hash)
    {
        if (present)
            _folders.PutInPackage("__zmbh", Content);
        File.WriteAllBytes(_folders.Persistent("__zmbh"), OldContent);

        var mover = OperatorRunner.Run(new HybridDataMover("__zmbh", hash, 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", mover.Error);
        Assert.Equal(OldContent, File.ReadAllBytes(mover.LocalPath));
        Assert.False(File.Exists(mover.LocalTempPath));
    }

    [Fact]
    public void Mover_whose_move_fails_ends_with_its_message_and_keeps_the_temporary_file()
    {
        _folders.PutInPackage("__zmbh", Content);
        // A folder in the target's place cannot be replaced by a file.
        Directory.CreateDirectory(_folders.Persistent("__zmbh"));

        var mover = OperatorRunner.Run(new HybridDataMover("__zmbh", "", 3, 1000, true));

        Assert.False(mover.Success);
        Assert.NotEmpty(mover.Error);
        Assert.DoesNotContain("Operation failed", mover.Error);
        Assert.Equal(Content, File.ReadAllBytes(mover.LocalTempPath));
    }

    [Fact]
    public void Mover_with_an_empty_source_fails_its_input_check()
    {
        var mover = OperatorRunner.Run(new HybridDataMover("", "", 3, 1000, true));

        Assert.Equal("Save to  failed localPath is null or empty", mover.Error);
    }

    [Fact]
    public void Log_tags_name_the_operator_and_its_file()
    {
        Assert.Equal("HybridInpackDataReader in/a", new HybridInpackDataReader("in/a", "", 1, 1, true).LogTag);
        Assert.Equal("HybridLocalDataReader /x/a", new HybridLocalDataReader("/x/a", "", 1, 1, true).LogTag);
        Assert.Equal("HybridWebDataReader", new HybridWebDataReader("http://h/a", "", 1, 1, true).LogTag);
        Assert.Equal("HybridWebDataReaderLimitSpeed", new HybridWebDataReaderLimitSpeed("http://h/a", "", 1, 1, true).LogTag);
        Assert.Equal("HybridDataWriter /x/a", new HybridDataWriter("/x/a", [1], 1, 1, true).LogTag);
        Assert.Equal("HybridWebDataPoster", new HybridWebDataPoster("http://h/a", [], 1, 1, true).LogTag);
        Assert.Equal("HybridDataCryptor", new HybridDataCryptor(true, [1], "", 1, 1, true).LogTag);
        Assert.Equal("HybridDataBSDiffPatcher", new HybridDataBSDiffPatcher([1], [1], "", 1, 1, true).LogTag);
    }

    [Fact]
    public void Limited_reader_defaults_to_four_mebibytes_a_second()
    {
        var reader = new HybridWebDataReaderLimitSpeed("http://h/a", "", 1, 1, true);

        Assert.Equal(4194304, reader.MaxBytesPerSecond);
        Assert.Equal(0.2f / 4194304, reader.ExceedBytesToSecond);
    }
}
