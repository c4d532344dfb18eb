/*
 * Tests BSDiffPatch, which rebuilds a new file from an old one and a patch. Most tests build a
 * small patch with PatchBuilder, run it through the local Apply helper and compare the output
 * bytes or the error. Damage is tried first in the header and then in the control triples, where
 * the amount already written shows when the check ran. The remaining tests cover stream ownership,
 * argument checks and the two low-level read helpers.
 */
using ZembaHot;

namespace GlobalBase.Tests.Patching;

public sealed class BSDiffPatchTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Patching", "Fixtures", name);

    /// <summary>Applies the patch and returns the output; the factory counts the streams it gave out.</summary>
    private static byte[] Apply(byte[] old, byte[] patch, long maxNewSize = -1, MemoryStream? output = null)
    {
        output ??= new MemoryStream();
        // The factory opens a new stream at position zero on each call, so readers of different
        // patch blocks do not move one another's position. A caller that passes its own output can
        // still inspect what was written before a failure.
        BSDiffPatch.Apply(new MemoryStream(old, writable: false), () => new MemoryStream(patch, writable: false), output, maxNewSize);
        return output.ToArray();
    }

    [Theory]
    [InlineData("text")]
    [InlineData("binary")]
    public void Patches_made_by_bsdiff_give_the_new_file(string name)
    {
        var result = Apply(File.ReadAllBytes(Fixture(name + ".old")), File.ReadAllBytes(Fixture(name + ".patch")));
        Assert.Equal(File.ReadAllBytes(Fixture(name + ".new")), result);
    }

    /// <summary>
    /// The header is 32 bytes: magic at 0, control length at 8, diff length at 16 and new size at
    /// 24. Numbers are little-endian with the sign in the top bit of the last byte, so setting 0x80
    /// at offset 15, 23 or 31 makes that field negative.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptHeaders()
    {
        var good = PatchBuilder.Build(4, [(4, 0, 0)], [1, 2, 3, 4], []);
        // Overwrites bytes in a copy, so the damage of one row does not leak into the next.
        byte[] With(int offset, params byte[] bytes)
        {
            var copy = (byte[])good.Clone();
            bytes.CopyTo(copy, offset);
            return copy;
        }
        // In the size row, 0x80 in the fourth byte gives 2147483648, one more than an int can
        // hold. The last row has an intact header, but its triple asks for eight diff bytes where
        // the block holds four.
        return new()
        {
            { "magic's last letter", With(7, (byte)'1') },
            { "negative diff length", With(23, 0x80) },
            { "negative control length", With(15, 0x80) },
            { "negative new size", With(31, 0x80) },
            { "new size past int max", With(24, 0, 0, 0, 0x80, 0, 0, 0, 0) },
            { "control block past the end", With(8, 0, 0, 0, 0x10) },
            { "diff block past the end", With(16, 0xFF, 0xFF, 0xFF, 0x00, 0, 0, 0, 0) },
            { "control garbage", PatchBuilder.Build(4, [], [1, 2, 3, 4], [], rawControl: [1, 2, 3, 4, 5, 6, 7, 8]) },
            { "diff shorter than the triple says", PatchBuilder.Build(8, [(8, 0, 0)], [1, 2, 3, 4], []) is var p ? p : null! },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptHeaders))]
    public void Damaged_patches_fail_without_output(string damage, byte[] patch)
    {
        var output = new MemoryStream();
        var error = Record.Exception(() => Apply(new byte[16], patch, output: output));
        // Damage may surface as a failed check or as data that runs out, so both errors are
        // accepted. Output must stay empty either way.
        Assert.True(error is InvalidOperationException { Message: "Corrupt patch." } or EndOfStreamException, damage + ": " + error);
        Assert.Equal(0, output.Length);
    }

    [Fact]
    public void Patch_with_size_past_int_max_is_corrupt()
    {
        var patch = PatchBuilder.Build((long)int.MaxValue + 1, [], [], []);
        var error = Assert.Throws<InvalidOperationException>(() => Apply([1], patch));
        Assert.Equal("Corrupt patch.", error.Message);
    }

    [Fact]
    public void New_size_above_the_callers_cap_is_corrupt()
    {
        // The triple takes no diff bytes and four extra bytes, so the new size is 4. A cap of 4 is
        // still allowed and 3 is not: the limit is inclusive.
        var patch = PatchBuilder.Build(4, [(0, 4, 0)], [], [1, 2, 3, 4]);
        Assert.Equal([1, 2, 3, 4], Apply([], patch, maxNewSize: 4));
        Assert.Equal("Corrupt patch.", Assert.Throws<InvalidOperationException>(() => Apply([], patch, maxNewSize: 3)).Message);
    }

    [Fact]
    public void Patch_shorter_than_its_header_is_an_end_of_stream()
    {
        // The magic is right but the three header numbers are absent, so this is reported as
        // missing data and not as a corrupt patch.
        Assert.Throws<EndOfStreamException>(() => Apply([], "BSDIFF40"u8.ToArray()));
    }

    /// <summary>
    /// A triple gives the diff length, the extra length and the move in the old file after the
    /// diff. With a new size of 4, (2, 3, 0) writes two diff bytes and then fails because 2 + 3 is
    /// 5. A negative extra length leaves nothing written, so it must be caught before the diff is
    /// copied. With 16 old bytes, (1, 0, 16) lands at 17, one past the allowed end.
    /// </summary>
    public static TheoryData<string, (long, long, long)[], int> CorruptTriples => new()
    {
        { "diff past the new size", [(5, 0, 0)], 0 },
        { "extra past the new size", [(2, 3, 0)], 2 },
        { "negative diff", [(-1, 4, 0)], 0 },
        { "negative extra", [(4, -1, 0)], 0 },
        { "old position below zero", [(1, 0, -2), (3, 0, 0)], 1 },
        { "old position past the old end", [(1, 0, 16), (3, 0, 0)], 1 },
    };

    [Theory]
    [MemberData(nameof(CorruptTriples))]
    public void Triples_out_of_range_are_corrupt_before_their_bytes_are_written(string damage, (long, long, long)[] triples, int writtenBefore)
    {
        // The blocks hold at least as many bytes as the triples ask for, so the failure comes from
        // the range check and not from running out of data.
        var patch = PatchBuilder.Build(4, triples, [1, 1, 1, 1, 1], [2, 2, 2, 2]);
        var output = new MemoryStream();
        var error = Assert.Throws<InvalidOperationException>(() => Apply(new byte[16], patch, output: output));
        Assert.Equal("Corrupt patch.", error.Message);
        Assert.True(output.Length == writtenBefore, damage);
    }

    [Fact]
    public void Diff_past_the_old_end_adds_old_bytes_only_up_to_that_end()
    {
        // Three diff bytes have an old byte to add to, such as 10 + 1 = 11. The other three lie
        // past the old end and are written as they are.
        var patch = PatchBuilder.Build(6, [(6, 0, 0)], [1, 1, 1, 1, 1, 1], []);
        Assert.Equal([11, 21, 31, 1, 1, 1], Apply([10, 20, 30], patch));
    }

    [Fact]
    public void Diff_runs_longer_than_a_chunk_equal_a_single_pass_addition()
    {
        var random = new Random(3);
        // The odd length keeps the run from ending on a round buffer boundary, and the five
        // further diff bytes also run past the old end. Sums wrap at 256.
        var old = new byte[(1 << 20) + 777];
        var diff = new byte[old.Length + 5];
        random.NextBytes(old);
        random.NextBytes(diff);
        var expected = diff.Select((d, i) => i < old.Length ? (byte)(d + old[i]) : d).ToArray();
        var patch = PatchBuilder.Build(diff.Length, [(diff.Length, 0, 0)], diff, []);
        Assert.Equal(expected, Apply(old, patch));
    }

    [Fact]
    public void New_size_zero_writes_nothing_and_reads_no_triple()
    {
        // The control bytes are not valid bzip2, so any attempt to read a triple would fail. A
        // size of zero must finish before that.
        var patch = PatchBuilder.Build(0, [], [], [], rawControl: [9, 9, 9]);
        Assert.Empty(Apply([1, 2], patch));
    }

    [Fact]
    public void Every_patch_stream_is_closed_and_the_callers_streams_are_not()
    {
        // Eight extra bytes against a new size of 4 force a failure after the streams are open, so
        // this also shows that they are closed on the error path.
        var patch = PatchBuilder.Build(4, [(0, 8, 0)], [], [1, 2, 3, 4, 5, 6, 7, 8]);
        var given = new List<MemoryStream>();
        var input = new MemoryStream([1]);
        var output = new MemoryStream();
        Assert.Throws<InvalidOperationException>(() => BSDiffPatch.Apply(input, () =>
        {
            var stream = new MemoryStream(patch, writable: false);
            given.Add(stream);
            return stream;
        }, output));
        Assert.Equal(4, given.Count);
        // A MemoryStream reports CanRead as false once it is disposed, which makes it a test for
        // closing.
        Assert.All(given, s => Assert.False(s.CanRead));
        Assert.True(input.CanRead && output.CanWrite);
    }

    [Fact]
    public void Arguments_are_checked_in_order()
    {
        Func<Stream> factory = () => new MemoryStream();
        // Several arguments are null at once, so the reported name shows which check comes first.
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => BSDiffPatch.Apply(null!, null!, null!)).ParamName);
        Assert.Equal("openPatchStream", Assert.Throws<ArgumentNullException>(() => BSDiffPatch.Apply(new MemoryStream(), null!, null!)).ParamName);
        Assert.Equal("output", Assert.Throws<ArgumentNullException>(() => BSDiffPatch.Apply(new MemoryStream(), factory, null!)).ParamName);
    }

    [Fact]
    public void A_first_patch_stream_that_cannot_seek_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() =>
            BSDiffPatch.Apply(new MemoryStream(), () => new BufferedStream(new ForwardOnlyStream()), new MemoryStream()));
        Assert.Equal("openPatchStream", error.ParamName);
        Assert.StartsWith("Patch stream must be seekable.", error.Message);
    }

    /// <summary>
    /// The top bit is only a sign, so 5 with 0x80 in the last byte is -5. All bits set gives
    /// -long.MaxValue, not -1 as two's complement would. The third row is the text BSDIFF40 read as
    /// a number.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0x80 }, -5)]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0 }, 5)]
    [InlineData(new byte[] { 0x42, 0x53, 0x44, 0x49, 0x46, 0x46, 0x34, 0x30 }, 3_473_478_480_300_364_610)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }, -long.MaxValue)]
    public void Integers_are_sign_magnitude_little_endian(byte[] bytes, long expected)
    {
        Assert.Equal(expected, BSDiffPatch.ReadInt64(bytes, 0));
    }

    /// <summary>
    /// The buffer has four bytes. Offset 5 is refused even for a count of zero, and 2 + 3 passes
    /// the end. The stream holds nine bytes, so a lack of data cannot be the cause.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "offset")]
    [InlineData(5, 0, "offset")]
    [InlineData(0, -1, "count")]
    [InlineData(2, 3, "count")]
    public void Read_helper_refuses_impossible_ranges(int offset, int count, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => BSDiffPatch.ReadExactly(new MemoryStream(new byte[9]), new byte[4], offset, count));
        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void Read_helper_reads_across_short_reads_and_fails_at_the_end()
    {
        // Four bytes need four reads. One byte is left afterwards, so asking for two must fail
        // rather than return a short array.
        var stream = new TrickleStream([1, 2, 3, 4, 5]);
        Assert.Equal([1, 2, 3, 4], BSDiffPatch.ReadExactly(stream, 4));
        Assert.Throws<EndOfStreamException>(() => BSDiffPatch.ReadExactly(stream, 2));
    }

    private sealed class ForwardOnlyStream : MemoryStream
    {
        public override bool CanSeek => false;
    }

    /// <summary>Hands out one byte per read, as a slow network stream would.</summary>
    private sealed class TrickleStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// Both overloads are limited, so the reader under test meets short reads whichever one it
        /// calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 1)]);
    }
}
