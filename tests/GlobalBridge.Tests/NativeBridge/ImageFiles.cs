using SkiaSharp;

namespace Zemba.GlobalBridge.Tests.PlayerHeader;

/// <summary>Small image files made on the spot, in the formats the image chooser hands over.</summary>
internal static class ImageFiles
{
    /// <summary>The colour of every pixel, away from the edges of what lossy formats round to.</summary>
    public static readonly SKColor Colour = new(200, 40, 90, 255);

    public static byte[] Encode(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(Colour);
        using var data = bitmap.Encode(format, 95) ?? throw new InvalidOperationException(format + " cannot be encoded here.");
        return data.ToArray();
    }
}
