using Zemba.Tests.Shared;
using Microsoft.AspNetCore.Http;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridReaderTests : IDisposable
{
    private static readonly byte[] Content = Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray();
    private static readonly string ContentMD5 = MD5Helper.Bytes2MD5(Content);

    private readonly OperatorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    public enum Hash
    {
        None,
        Right,
        LowerCase,
        Wrong,
    }

    private static string HashText(Hash hash, byte[] bytes) => hash switch
    {
        Hash.None => "",
        Hash.Right => MD5Helper.Bytes2MD5(bytes),
        Hash.LowerCase => MD5Helper.Bytes2MD5(bytes).ToLowerInvariant(),
        _ => MD5Helper.Bytes2MD5([1, 2, 3]),
    };

    [Theory]
    [InlineData(Hash.None, true)]
    [InlineData(Hash.Right, true)]
    [InlineData(Hash.LowerCase, false)]
    [InlineData(Hash.Wrong, false)]
    public void Local_reader_keeps_the_bytes_only_when_the_hash_matches_exactly(Hash hash, bool accepted)
    {
        var path = _folders.Persistent("blob");
        File.WriteAllBytes(path, Content);

        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, HashText(hash, Content), 3, 1000, true));

        Assert.Equal(accepted, reader.Success);
        Assert.Equal(accepted ? Content : null, reader.Data);
        Assert.Equal(accepted ? "" : "Operation failed, max retry reached :3", reader.Error);
    }

    [Fact]
    public void Zero_bytes_without_a_hash_are_data()
    {
        var path = _folders.Persistent("empty");
        File.WriteAllBytes(path, []);

        var reader = OperatorRunner.Run(new HybridLocalDataReader(path, "", 3, 1000, true));

        Assert.True(reader.Success);
        Assert.Empty(reader.Data!);
    }

    [Fact]
    public void Missing_local_file_is_retried_and_ends_without_data()
    {
        var reader = OperatorRunner.Run(new HybridLocalDataReader(_folders.Persistent("missing"), "", 2, 1000, true));

        Assert.False(reader.Success);
        Assert.Null(reader.Data);
        Assert.Equal("Operation failed, max retry reached :2", reader.Error);
    }

    [Theory]
    [InlineData(true, "Read data failed path to file is null or empty")]
    [InlineData(false, "Operation failed, max retry reached :2")]
    public void Empty_path_fails_the_input_check_or_every_attempt(bool checkInput, string error)
    {
        var reader = OperatorRunner.Run(new HybridLocalDataReader("", "", 2, 1000, checkInput));

        Assert.Equal(error, reader.Error);
    }

    [Fact]
    public void Local_read_still_running_at_the_deadline_yields_no_data_even_when_it_finishes_later()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var pipe = Fifo.Create(_folders.Persistent("pipe"));
        var reader = OperatorRunner.Run(new HybridLocalDataReader(pipe, "", 100, 1, true), frameSeconds: 0.1f);

        // Releases the abandoned read.
        File.WriteAllBytes(pipe, Content);
        TestFrames.Step(3);

        Assert.Equal("Operation failed, timeout", reader.Error);
        Assert.Null(reader.Data);
    }

    [Fact]
    public void Package_reader_reads_by_its_path_in_the_package_folder()
    {
        _folders.PutInPackage("sub/__zmbm", Content);

        var reader = OperatorRunner.Run(new HybridInpackDataReader("sub/__zmbm", ContentMD5, 3, 1000, true));

        Assert.True(reader.Success);
        Assert.Equal(Content, reader.Data);
        Assert.Equal(AppPaths.PackageAssetsPath + "/sub/__zmbm", reader.PathToFile);
    }

    [Fact]
    public void Missing_package_file_is_retried()
    {
        var reader = OperatorRunner.Run(new HybridInpackDataReader("missing", "", 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", reader.Error);
        Assert.Null(reader.Data);
    }

    [Theory]
    [InlineData(30f, 30)]
    [InlineData(30.5f, 31)]
    [InlineData(30.4f, 30)]
    [InlineData(0f, 0)]
    public void Web_request_time_out_is_the_operator_time_out_rounded(float timeout, int seconds)
    {
        Assert.Equal(seconds, new HybridWebDataReader("http://127.0.0.1/", "", 1, timeout, true).RequestTimeoutSeconds);
    }

    [Theory]
    [InlineData(Hash.None, true)]
    [InlineData(Hash.Right, true)]
    [InlineData(Hash.Wrong, false)]
    public async Task Web_reader_takes_the_body_when_its_hash_matches(Hash hash, bool accepted)
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, Content));

        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), HashText(hash, Content), 3, 1000, true));

        Assert.Equal(accepted, reader.Success);
        Assert.Equal(accepted ? Content : null, reader.Data);
        Assert.Equal(accepted ? 1 : 3, web.Requests);
    }

    [Theory]
    [InlineData(Hash.Right, true)]
    [InlineData(Hash.Wrong, false)]
    public async Task Web_reader_looks_at_its_request_every_frame_not_only_every_poll(Hash hash, bool accepted)
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, Content));

        // The clock stands still, so a reader that waited out a 0.2-second poll would never end.
        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), HashText(hash, Content), 3, 1000, true), frameSeconds: 0);

        Assert.Equal(accepted, reader.Success);
        Assert.Equal(accepted ? Content : null, reader.Data);
        Assert.Equal(accepted ? "" : "Operation failed, max retry reached :3", reader.Error);
    }

    [Theory]
    [InlineData(Hash.Right, true)]
    [InlineData(Hash.Wrong, false)]
    public async Task Web_reader_checks_the_hash_of_a_body_too_large_to_hash_in_a_frame(Hash hash, bool accepted)
    {
        var large = Enumerable.Range(0, 3 << 20).Select(i => (byte)(i * 31)).ToArray();
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, large));

        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), HashText(hash, large), 2, 1000, true));

        Assert.Equal(accepted, reader.Success);
        Assert.Equal(accepted ? large : null, reader.Data);
        Assert.Equal(accepted ? "" : "Operation failed, max retry reached :2", reader.Error);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task Web_reader_takes_no_body_from_an_error_status(int status)
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, status, Content));

        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), "", 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", reader.Error);
        Assert.Null(reader.Data);
    }

    // The expected length, or without one the package's largest download, bounds what a body may bring.
    [Theory]
    [InlineData(5000L, null, true)]
    [InlineData(4999L, null, false)]
    [InlineData(-1L, 5000L, true)]
    [InlineData(-1L, 4999L, false)]
    public async Task Web_reader_stops_a_body_longer_than_it_may_be(long expectedLength, long? largestDownload, bool read)
    {
        if (largestDownload is { } largest)
            ZembaBuild.PackageSettings.Use(new ZembaBuild.PackageSettings("ZmbTestAesKey016", new byte[32], new byte[16], "") { LargestDownloadBytes = largest });
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, Content));

        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), "", 2, 1000, true) { ExpectedLength = expectedLength });

        Assert.Equal(read ? Content : null, reader.Data);
    }

    [Fact]
    public async Task Web_reader_of_a_truncated_answer_retries_without_data()
    {
        await using var web = await LoopbackWeb.StartAsync(async (context, _) =>
        {
            context.Response.ContentLength = Content.Length;
            await context.Response.Body.WriteAsync(Content.AsMemory(0, 100));
            context.Abort();
        });

        var reader = OperatorRunner.Run(new HybridWebDataReader(web.Url("blob"), "", 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", reader.Error);
        Assert.Null(reader.Data);
    }

    [Fact]
    public void Web_reader_of_a_refused_address_retries()
    {
        var reader = OperatorRunner.Run(new HybridWebDataReader($"http://127.0.0.1:{LoopbackPort.Unused()}/blob", "", 2, 1000, true));

        Assert.Equal("Operation failed, max retry reached :2", reader.Error);
    }

    public static TheoryData<string> WebReaderKinds => ["plain", "limited"];

    [Theory]
    [MemberData(nameof(WebReaderKinds))]
    public async Task Web_reader_of_a_server_that_never_answers_stops_at_its_deadline(string kind)
    {
        await using var web = await LoopbackWeb.StartAsync((_, server) => Task.Delay(Timeout.Infinite, server.Stopping));
        HybridDataReader reader = kind == "plain"
            ? new HybridWebDataReader(web.Url("blob"), "", 100, 2, true)
            : new HybridWebDataReaderLimitSpeed(web.Url("blob"), "", 100, 2, true);

        OperatorRunner.Run(reader, frameSeconds: 0.1f);

        Assert.Equal("Operation failed, timeout", reader.Error);
        Assert.Null(reader.Data);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(1000)]
    [InlineData(4194304)]
    public async Task Limited_reader_reads_the_whole_body_whatever_its_limit(int limit)
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, Content));

        var reader = OperatorRunner.Run(new HybridWebDataReaderLimitSpeed(web.Url("blob"), ContentMD5, 3, 1000, true, limit));

        Assert.True(reader.Success);
        Assert.Equal(Content, reader.Data);
        Assert.Equal((ulong)Content.Length, reader.LastDownloadedBytes);
    }
}
