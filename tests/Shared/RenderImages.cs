using Zemba.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Zemba.Tests.Shared;

/// <summary>Writes pixels read back from a render texture as a PNG to look at, when ZEMBA_RENDER_TEST_OUT names a folder.</summary>
internal static class RenderImages
{
    public static unsafe void SaveForLooking(Color32[] pixels, int width, int height, string name)
    {
        var folder = Environment.GetEnvironmentVariable("ZEMBA_RENDER_TEST_OUT");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 255));
        var data = (byte*)image.Data;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Image rows run from the top, read-back rows from the bottom.
                var pixel = pixels[(height - 1 - y) * width + x];
                var offset = (y * width + x) * 4;
                (data[offset], data[offset + 1], data[offset + 2], data[offset + 3]) = (pixel.R, pixel.G, pixel.B, pixel.A);
            }
        }
        Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
        Raylib.UnloadImage(image);
    }
}
