namespace Zemba.Engine.Desktop;

using Raylib_cs;

/// <summary>Reads a PNG file into RGBA bytes, rows from the top; screenshot tests look at pixels with it.</summary>
internal static class PngReader
{
    public sealed record Pixels(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <exception cref="InvalidDataException">The file is missing or is not an image.</exception>
    public static Pixels Read(string path)
    {
        if (!File.Exists(path))
            throw new InvalidDataException($"No image at {path}.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Decoding needs no window: it runs on the CPU.
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        if (!Raylib.IsImageValid(image))
            throw new InvalidDataException($"{path} is not a PNG image.");
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var color = Raylib.GetImageColor(image, x, y);
                    var i = (y * image.Width + x) * 4;
                    rgba[i] = color.R;
                    rgba[i + 1] = color.G;
                    rgba[i + 2] = color.B;
                    rgba[i + 3] = color.A;
                }
            }
            return new Pixels(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
