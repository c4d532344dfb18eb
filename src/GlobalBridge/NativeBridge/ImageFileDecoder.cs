using SkiaSharp;
using Zemba.Engine;

/// <summary>
/// Decodes an image file (PNG, JPEG and the other formats Skia reads) into an RGBA texture. Its size is read
/// from the file's header and checked before any pixel memory is taken; an image too large is decoded at a
/// smaller scale where its format allows, else refused.
/// </summary>
internal static class ImageFileDecoder
{
    /// <summary>The largest file read: well above any photo a phone takes.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The most pixels a texture gets: 64 MiB of RGBA.</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>The longest side a texture gets.</summary>
    public const int MaxSide = 16384;

    /// <exception cref="InvalidDataException">The bytes are not an image that can be decoded within the limits.</exception>
    public static Texture2D Decode(string name, byte[] bytes)
    {
        using var source = new MemoryStream(bytes, writable: false);
        using var codec = SKCodec.Create(source, out var opened)
            ?? throw new InvalidDataException($"'{name}' is not an image that can be decoded ({opened}).");
        var (width, height) = FittingSize(name, codec);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize64];
        var result = codec.GetPixels(info, pixels);
        // A file cut short decodes in part and reports so: half a photo is no image.
        if (result != SKCodecResult.Success)
            throw new InvalidDataException($"'{name}' does not decode as a whole image ({result}).");
        return Texture2D.FromPixels(name, width, height, pixels);
    }

    private static (int Width, int Height) FittingSize(string name, SKCodec codec)
    {
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"'{name}' has no pixels ({width}x{height}).");
        if (Fits(width, height))
            return (width, height);
        // Formats that scale while decoding (JPEG) do so in eighths; the others answer their full size.
        for (var eighths = 7; eighths >= 1; eighths--)
        {
            var scaled = codec.GetScaledDimensions(eighths / 8f);
            if (scaled.Width > 0 && scaled.Height > 0 && Fits(scaled.Width, scaled.Height))
                return (scaled.Width, scaled.Height);
        }
        throw new InvalidDataException($"'{name}' is too large an image ({width}x{height}).");
    }

    private static bool Fits(int width, int height) => width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;
}
