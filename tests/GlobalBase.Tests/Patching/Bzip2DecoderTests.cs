/*
 * Tests Bzip2Decoder against data compressed by SharpZipLib and by the bzip2 program. Make builds
 * plain data by name, Compress or the external tool packs it, and Decode drains the decoder piece
 * by piece for comparison. Further tests cover randomised blocks, which the decoder refuses and
 * PatchBlockReader still reads, and damaged streams, which must fail.
 */
using ICSharpCode.SharpZipLib.BZip2;
using ZembaHot;

namespace GlobalBase.Tests.Patching;

public sealed class Bzip2DecoderTests
{
    /// <summary>
    /// The number is the block size in units of 100,000 bytes. The short runs sit around the limits
    /// of bzip2's first stage, where four equal bytes are followed by a count of 0 to 255, so one
    /// group covers at most 259 bytes.
    /// </summary>
    public static TheoryData<string, int> Inputs => new()
    {
        { "empty", 9 },
        { "one byte", 9 },
        { "text", 9 },
        { "four equal bytes", 9 },
        { "five equal bytes", 9 },
        { "run of 259 and one more", 9 },
        { "runs of every length to 600", 1 },
        { "zeros, 3 MiB", 1 },
        { "random, 700 KiB, 100k blocks", 1 },
        { "random, 1 MiB", 9 },
        { "sparse diff, 5 MiB", 9 },
    };

    private static byte[] Make(string kind)
    {
        // The seed is the length of the name, so a given kind yields the same bytes whenever it is
        // made.
        var random = new Random(kind.Length);
        byte[] Random(int count)
        {
            var bytes = new byte[count];
            random.NextBytes(bytes);
            return bytes;
        }
        return kind switch
        {
            "empty" => [],
            "one byte" => [42],
            "text" => System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"line {i % 37}, "))),
            "four equal bytes" => [7, 7, 7, 7],
            "five equal bytes" => [1, 7, 7, 7, 7, 7],
            "run of 259 and one more" => [.. Enumerable.Repeat((byte)9, 259), 9, 3],
            "runs of every length to 600" => Enumerable.Range(1, 600).SelectMany(n => Enumerable.Repeat((byte)(n % 5), n)).ToArray(),
            "zeros, 3 MiB" => new byte[3 << 20],
            "random, 700 KiB, 100k blocks" => Random(700 << 10),
            "random, 1 MiB" => Random(1 << 20),
            _ => Sparse(Random(5 << 20)),
        };
    }

    // As a bsdiff diff block: zeros with a changed byte here and there.
    private static byte[] Sparse(byte[] noise)
    {
        var bytes = new byte[noise.Length];
        // The noise byte sets both the value and the gap. A 3 is written as it is and the next
        // change comes 121 bytes later; the largest gap is 10,201.
        for (var i = 0; i < bytes.Length; i += 1 + noise[i] * 40)
            bytes[i] = noise[i];
        return bytes;
    }

    private static byte[] Compress(byte[] plain, int blockSize)
    {
        var compressed = new MemoryStream();
        // Disposing the writer finishes the bzip2 stream, so the result may be taken only after
        // this block. The flag keeps the memory stream open.
        using (var writer = new BZip2OutputStream(compressed, blockSize) { IsStreamOwner = false })
            writer.Write(plain);
        return compressed.ToArray();
    }

    private static byte[] Decode(byte[] compressed, int pieceSize = 64 * 1024)
    {
        var decoder = new Bzip2Decoder(new MemoryStream(compressed));
        var output = new MemoryStream();
        var piece = new byte[pieceSize];
        int read;
        // A read may return fewer bytes than asked for, so only that many are copied. Zero marks
        // the end.
        while ((read = decoder.Read(piece)) > 0)
            output.Write(piece, 0, read);
        return output.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Decodes_what_the_library_compressed(int blockSize)
    {
        // Random bytes: the library writes its randomised form only for data that sorts slowly.
        var plain = Make("random, 1 MiB");

        // At either block size 1 MiB needs more than one block, so the step from one block to the
        // next is covered too.
        Assert.Equal(plain, Decode(Compress(plain, blockSize)));
    }

    // The new file's size sets the reader's pieces: the largest, and the smallest, which the fallback must skip over by the hundred.
    [Theory]
    [InlineData(3 << 20)]
    [InlineData(1)]
    public void Refuses_a_randomised_block_as_unsupported_and_the_patch_reader_decodes_it_all_the_same(long newSize)
    {
        // The library randomises long runs; bzip2 itself no longer does.
        var plain = Make("zeros, 3 MiB");
        var compressed = Compress(plain, 1);
        Assert.Throws<NotSupportedException>(() => Decode(compressed));

        // Three bytes before and after the block show that the reader starts at the stream's
        // current position and stays within the given compressed length.
        var patch = new MemoryStream([0, 0, 0, .. compressed, 1, 2, 3]) { Position = 3 };
        using var reader = new PatchBlockReader(patch, compressed.Length, newSize, CancellationToken.None);
        var read = new byte[plain.Length];
        reader.ReadExactly(read);

        Assert.Equal(plain, read);
        // All the plain data has been read, so one more byte must be an end of stream and not a
        // result of decoding the trailing bytes.
        Assert.Throws<EndOfStreamException>(() => reader.ReadExactly(new byte[1]));
    }

    [Fact]
    public void Pieces_of_any_size_give_the_same_bytes()
    {
        var plain = Make("random, 700 KiB, 100k blocks");
        var compressed = Compress(plain, 1);

        // Small and odd sizes make reads stop in the middle of blocks and runs, so the decoder has
        // to carry its state from one call to the next.
        foreach (var size in new[] { 1, 3, 255, 4096 })
            Assert.Equal(plain, Decode(compressed, size));
    }

    [ToolTheory("bzip2")]
    [MemberData(nameof(Inputs))]
    public void Decodes_what_the_bzip2_program_compressed(string kind, int blockSize)
    {
        var plain = Make(kind);
        // The plain data goes in as standard input, and -c sends the compressed data to standard
        // output.
        var compressed = ExternalTool.Run("bzip2", ["-c", "-" + blockSize], plain);

        Assert.Equal(plain, Decode(compressed));
    }

    public static TheoryData<string> Damages => ["flipped bit in the data", "flipped bit in the stored CRC", "not bzip2", "truncated"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_streams_fail(string damage)
    {
        var compressed = Compress(Make("random, 700 KiB, 100k blocks"), 1);
        switch (damage)
        {
            case "flipped bit in the data":
                compressed[compressed.Length / 2] ^= 0x10;
                break;
            case "flipped bit in the stored CRC":
                compressed[10] ^= 0x01; // bytes 10-13 are the first block's CRC
                break;
            case "not bzip2":
                // The third byte belongs to the signature "BZh".
                compressed[2] = (byte)'x';
                break;
        }
        // The stream ends with a six-byte marker and a four-byte CRC. Cutting eight bytes damages
        // only that trailer, so the decoder must fail although the block data is complete.
        var input = damage == "truncated" ? compressed[..^8] : compressed;

        var failure = Record.Exception(() => Decode(input));

        Assert.True(failure is InvalidDataException or EndOfStreamException, damage + ": " + failure);
    }
}
