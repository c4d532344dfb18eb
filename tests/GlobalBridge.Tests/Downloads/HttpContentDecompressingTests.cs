/*
 * Checks that HttpContentDecompressing.DecompressGzip returns either the complete original data or
 * an InvalidDataException, never a partial result. Damaged inputs are made from one valid gzip
 * body by GzipBodies. The limit is tested both as an argument and as the package setting, and a
 * bomb and random mutations check that memory and output stay bounded.
 */
using Xunit.Abstractions;
using Zemba.GlobalBridge.Tests.Fuzzing;
using ZembaHot.Network;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>
/// Shares the collection with the other engine tests because the package limit is process-wide
/// state that must not change under a running test.
/// </summary>
[Collection("Engine")]
public sealed class HttpContentDecompressingTests(ITestOutputHelper output)
{
    private const long BeyondCapAllowed = 64L << 20;

    /// <summary>
    /// Declared before Gzipped because static initialisers run in textual order. Its length of
    /// 50,000 is the number the limit test relies on.
    /// </summary>
    private static readonly byte[] Original = Enumerable.Range(0, 50_000).Select(i => (byte)(i % 251)).ToArray();
    private static readonly byte[] Gzipped = GzipBodies.Gzip(Original);

    [Fact]
    public void Gzip_data_decompresses_to_the_original_bytes()
    {
        Assert.Equal(Original, HttpContentDecompressing.DecompressGzip(Gzipped));
    }

    /// <summary>
    /// The third row starts with the gzip magic bytes but names a compression method other than 8,
    /// the one for deflate, so checking the magic alone would let it through.
    /// </summary>
    public static TheoryData<byte[]> NotGzip => new()
    {
        Array.Empty<byte>(),
        "plain text that is long enough"u8.ToArray(),
        new byte[] { 0x1F, 0x8B, 0x63, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(NotGzip))]
    public void Empty_or_foreign_data_throws_instead_of_answering_nothing(byte[] data)
    {
        Assert.ThrowsAny<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(data));
    }

    /// <summary>
    /// The last 8 bytes of gzip data are the CRC-32 and then the size, 4 bytes each. Counted from
    /// the end, byte 6 lies in the checksum and byte 2 in the size. The first 10 bytes are the bare
    /// header with no data behind it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "cut in half", GzipBodies.CutInHalf(Gzipped) },
        { "trailer cut", GzipBodies.TrailerCut(Gzipped) },
        { "header only", Gzipped[..10] },
        { "CRC-32 changed", GzipBodies.FlipTrailerByte(Gzipped, 6) },
        { "size changed", GzipBodies.FlipTrailerByte(Gzipped, 2) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Gzip_data_cut_short_or_failing_its_trailer_is_a_failure_not_part_of_the_text(string what, byte[] data)
    {
        var failure = Assert.ThrowsAny<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(data));
        output.WriteLine(what + ": " + failure.Message);
    }

    /// <summary>
    /// The limit is inclusive: output of exactly 50,000 bytes passes, and a limit one byte lower
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(50_000, true)]
    [InlineData(49_999, false)]
    public void Output_is_allowed_up_to_the_limit_and_no_further(long limit, bool decompresses)
    {
        if (decompresses)
            Assert.Equal(Original, HttpContentDecompressing.DecompressGzip(Gzipped, limit));
        else
            Assert.Contains("limit of 49999", Assert.Throws<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(Gzipped, limit)).Message);
    }

    [Fact]
    public void Package_setting_bounds_the_public_decompression()
    {
        InMemoryLimit.Use(1000);
        try
        {
            // No limit is passed here, so the package setting of 1000 bytes is what stops the
            // 50,000-byte output.
            Assert.Throws<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(Gzipped));
        }
        finally
        {
            // Runs even when the assertion fails, so the tiny limit does not carry over into later
            // tests.
            Zemba.Engine.EngineRuntime.ResetForTests();
        }
    }

    [Fact]
    public void Gzip_bomb_stops_at_the_limit_within_bounded_memory()
    {
        const long cap = 16L << 20;
        // Fetched before measuring starts, because the bomb is built on first use and that work
        // would count as memory of the decompression.
        var bomb = GzipBodies.Bomb;

        using (var memory = PeakMemory.Start())
        {
            // The bomb inflates to 256 MiB, 16 times the cap, so inflating it fully before
            // checking would break the memory bounds below.
            Assert.Throws<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(bomb, cap));
            memory.Dispose();
            output.WriteLine(memory.Report($"{bomb.Length / 1024} KiB gzip bomb of {GzipBodies.BombInflatedBytes >> 20} MiB", cap));
            Assert.True(memory.HeapPeakBytes < cap + BeyondCapAllowed, memory.Report("heap", cap));
            Assert.True(memory.AllocatedBytes < cap + BeyondCapAllowed, memory.Report("allocated", cap));
        }
    }

    [Fact]
    public void Mutated_gzip_data_decompresses_within_the_limit_or_fails_as_invalid_data()
    {
        // The largest unmodified input inflates to 200,000 bytes, well below 1 MiB, so only a
        // mutation can push the output over the cap.
        const long cap = 1L << 20;
        var failures = 0;
        // The run is limited by time, so the number of inputs varies between machines and is only
        // reported. An exception of another type is not caught here and fails the test.
        var inputs = ByteMutations.Run([Gzipped, GzipBodies.Whole(), GzipBodies.Gzip(new byte[200_000])], 222, TimeSpan.FromSeconds(3), data =>
        {
            try
            {
                Assert.True(HttpContentDecompressing.DecompressGzip(data, cap).Length <= cap);
            }
            catch (InvalidDataException)
            {
                failures++;
            }
        });
        output.WriteLine($"{inputs} inputs, {failures} failed as invalid data");
    }
}
