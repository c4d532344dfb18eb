/*
 * Checks that image files turn into textures of the right size and colour and that broken ones are
 * turned down. Bytes go two ways: Write puts them on disk for PlatformUtilies.LoadImageAsTexture
 * to read by path, while the mutation test hands them straight to ImageFileDecoder.Decode. A bad
 * file gives null and one warning line by the first way and an InvalidDataException by the second.
 * Good files come from ImageFiles, and bad ones are cut from those or built with PngHeader, Chunk
 * and Crc32.
 */
using System.Buffers.Binary;
using SkiaSharp;
using Xunit.Abstractions;
using Zemba.Engine;
using Zemba.GlobalBridge.Tests.Fuzzing;

namespace Zemba.GlobalBridge.Tests.PlayerHeader;

/// <summary>Image files from the image chooser, decoded into textures.</summary>
[Collection("Engine")]
public sealed class ImageLoadingTests
{
    private readonly ITestOutputHelper output;

    public ImageLoadingTests(ITestOutputHelper output)
    {
        this.output = output;
        EngineRuntime.ResetForTests();
    }

    private static readonly byte[] Png = ImageFiles.Encode(SKEncodedImageFormat.Png, 3, 2);
    private static readonly byte[] Jpeg = ImageFiles.Encode(SKEncodedImageFormat.Jpeg, 16, 9);

    /// <summary>
    /// No image here is square, so a swap of width and height would fail. The last row comes out at
    /// 5/8: 8192 * 5 / 8 = 5120 and 4096 * 5 / 8 = 2560, which is 13,107,200 pixels, while 6/8
    /// would give 6144 x 3072 = 18,874,368.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Decodable => new()
    {
        { "PNG", Png, 3, 2 },
        { "JPEG", Jpeg, 16, 9 },
        { "WebP", ImageFiles.Encode(SKEncodedImageFormat.Webp, 5, 7), 5, 7 },
        // Past the pixel limit a JPEG is decoded at the largest eighth of its size that fits.
        { "JPEG too large to keep whole", ImageFiles.Encode(SKEncodedImageFormat.Jpeg, 8192, 4096), 5120, 2560 },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void Image_file_decodes_into_a_texture_of_its_pixels(string what, byte[] file, int width, int height)
    {
        var texture = PlatformUtilies.LoadImageAsTexture(Write("image", file));

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        var pixels = texture.Pixels!;
        // Four bytes a pixel, so the 3 x 2 PNG must give 24.
        Assert.Equal(width * height * 4, pixels.Length);
        // Lossy formats land near the colour, not on it.
        Assert.InRange(pixels[0], ImageFiles.Colour.Red - 8, ImageFiles.Colour.Red + 8);
        Assert.InRange(pixels[1], ImageFiles.Colour.Green - 8, ImageFiles.Colour.Green + 8);
        Assert.InRange(pixels[2], ImageFiles.Colour.Blue - 8, ImageFiles.Colour.Blue + 8);
        Assert.Equal(255, pixels[3]);
        output.WriteLine($"{what}: {texture.Width}x{texture.Height}");
    }

    /// <summary>
    /// The claimed sizes matter: 5000 x 4000 is 20,000,000 pixels, and 100000 x 100000 is
    /// 10,000,000,000, a count that no longer fits an int.
    /// </summary>
    public static TheoryData<string, byte[]> NotDecodable => new()
    {
        { "words", "not an image at all, only words"u8.ToArray() },
        { "PNG signature and header, nothing after", PngHeader(3, 2, withData: false) },
        { "PNG with too little data for its size", PngHeader(3, 2) },
        { "PNG claiming 100000 x 100000", PngHeader(100_000, 100_000) },
        { "PNG claiming 5000 x 4000", PngHeader(5000, 4000) },
        { "PNG cut in half", Png[..(Png.Length / 2)] },
        { "JPEG cut in half", Jpeg[..(Jpeg.Length / 2)] },
        { "JPEG start marker only", Jpeg[..4] },
    };

    [Theory]
    [MemberData(nameof(NotDecodable))]
    public void File_that_does_not_decode_as_a_whole_image_answers_none_with_a_line(string what, byte[] file)
    {
        using var console = EngineConsole.Capture();

        Assert.Null(PlatformUtilies.LoadImageAsTexture(Write("not an image", file)));

        var line = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Warning, line.Kind);
        Assert.StartsWith("LoadImageAsTexture: ", line.Text);
        output.WriteLine(what + ": " + line.Text);
    }

    [Fact]
    public void Mutated_image_files_decode_or_fail_as_invalid_data()
    {
        byte[][] seeds = [Png, Jpeg, ImageFiles.Encode(SKEncodedImageFormat.Png, 40, 30), ImageFiles.Encode(SKEncodedImageFormat.Jpeg, 40, 30)];
        var decoded = 0;
        var inputs = ByteMutations.Run(seeds, 224, TimeSpan.FromSeconds(3), file =>
        {
            try
            {
                // InvalidDataException is the one failure let through. Another exception type, or
                // the failed size check, leaves the callback.
                var texture = ImageFileDecoder.Decode("fuzz", file);
                // Widened before the multiplication, so that a large size cannot wrap round and
                // pass as a small one.
                Assert.True((long)texture.Width * texture.Height <= ImageFileDecoder.MaxPixels);
                decoded++;
            }
            catch (InvalidDataException)
            {
            }
        });
        output.WriteLine($"{inputs} inputs, {decoded} decoded");
    }

    private static string Write(string name, byte[] bytes)
    {
        // WriteAllBytes does not create a missing folder. A file left there under the same name by
        // an earlier row is overwritten.
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        var path = Path.Combine(AppPaths.PersistentDataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A PNG signature, a well-formed header chunk claiming the size given and a first data chunk that holds
    /// almost nothing: enough for a decoder to trust the size, far too little for the pixels.
    /// </summary>
    private static byte[] PngHeader(int width, int height, bool withData = true)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA in PNG. The three bytes left at zero choose
        // the standard compression and filter and no interlacing.
        header[8] = 8;
        header[9] = 6;
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        byte[] data = [.. signature, .. Chunk("IHDR", header)];
        return withData ? [.. data, .. Chunk("IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]), .. Chunk("IEND", [])] : data;
    }

    private static byte[] Chunk(string type, byte[] content)
    {
        // Length, type and checksum take 4 bytes each, hence the 12. The length counts the content
        // alone, but the checksum covers type and content: for the 13-byte header it is taken over
        // 17 bytes and written at offset 21.
        var chunk = new byte[12 + content.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, content.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        content.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + content.Length), Crc32(chunk.AsSpan(4, 4 + content.Length)));
        return chunk;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The CRC-32 that PNG prescribes, bit by bit from the lowest: it starts from all ones and
        // is inverted at the end. With a wrong value a decoder could refuse the chunk for its
        // checksum before it ever got to the size.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
