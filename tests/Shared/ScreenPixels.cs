using Zemba.Engine.Desktop;

namespace Zemba.Tests.Shared;

/// <summary>Looks for a colour in a screenshot, within the few levels that the window's drawing may shift it.</summary>
internal static class ScreenPixels
{
    public static bool Near(PngReader.Pixels pixels, int x, int y, (byte R, byte G, byte B) colour)
    {
        var (r, g, b, _) = pixels.At(x, y);
        return Math.Abs(r - colour.R) <= 6 && Math.Abs(g - colour.G) <= 6 && Math.Abs(b - colour.B) <= 6;
    }

    public static int Count(PngReader.Pixels pixels, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                if (Near(pixels, x, y, colour))
                    count++;
            }
        }
        return count;
    }
}
