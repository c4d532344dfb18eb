using Xunit.Abstractions;
using Zemba.Engine.Desktop;
using Zemba.Tests.Shared;
using static Zemba.Tests.Shared.ScreenPixels;

namespace Zemba.Client.Tests;

/// <summary>Runs the real program in a window on the virtual screen and looks at what it drew.</summary>
public sealed class ScreenshotTests(ITestOutputHelper output)
{
    // Early: the launcher has found the network and waits before its address test.
    private const int Frames = 5;

    // Long enough for a whole cold start against the local server, patch included.
    private const int GameFrames = 600;
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(90);

    // Colours of the logo sprite and of the progress bar, as the package and the launcher scene define them.
    private static readonly (byte, byte, byte) _logoTeal = (0x1F, 0xA3, 0x9A);
    private static readonly (byte, byte, byte) _logoGold = (0xF2, 0xC1, 0x4E);
    private static readonly (byte, byte, byte) _barBack = (0x2A, 0x2E, 0x38);
    private static readonly (byte, byte, byte) _barFill = (0x2E, 0xC4, 0xB6);

    [DisplayFact]
    public void Launcher_window_draws_the_logo_and_the_progress_bar()
    {
        var pixels = ScreenshotAfter(Frames, "launcher");
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

        // The logo: 480x240 at 0.4 of the height, centred across; its gold disc near its top.
        var logo = BoundsOf(pixels, _logoTeal);
        Assert.InRange(logo.CenterX, 636, 644);
        Assert.InRange(logo.Width, 470, 482);
        Assert.InRange(logo.Height, 230, 242);
        Assert.True(Count(pixels, _logoGold) > 3000, "the logo's gold disc is missing");

        // The bar: its fill starts at the back's left edge and covers 2% of it ("Check connectivity").
        // The user-id label in the bottom corner has edge pixels close to the bar's colours: look above it.
        var back = BoundsOf(pixels, _barBack, rowsFromTop: 670);
        var fill = BoundsOf(pixels, _barFill, rowsFromTop: 670);
        Assert.InRange(back.Width, 790, 802);
        Assert.InRange(fill.X - back.X, 1, 3);
        Assert.InRange(fill.Width / back.Width, 0.01, 0.04);
        Assert.True(fill.Y > logo.Y + logo.Height, "the progress bar should be below the logo");
    }

    // The sample game's colours: version 2's sky (version 1's is lighter), the lit 3D ground, the message box's
    // button and count-down, and the effects view's grey quad.
    private static readonly (byte, byte, byte) _sky2 = (0x3A, 0x7B, 0xD5);
    private static readonly (byte, byte, byte) _groundLit = (0x99, 0x99, 0x99);
    private static readonly (byte, byte, byte) _boxButton = (0x2E, 0xC4, 0xB6);
    private static readonly (byte, byte, byte) _countDown = (0xF2, 0xC1, 0x4E);
    private static readonly (byte, byte, byte) _greyQuad = (0x59, 0x59, 0x59);
    private static readonly (byte, byte, byte) _white = (0xFF, 0xFF, 0xFF);

    [DisplayFact]
    public void Cold_start_against_the_local_server_draws_the_updated_game()
    {
        var pixels = ScreenshotAfter(GameFrames, "game");
        // The package ships version 1: version 2's sky fills much of the window, and the launcher's logo is gone.
        Assert.True(Count(pixels, _sky2) > pixels.Width * pixels.Height / 3, "the updated game's first scene is not drawn");
        Assert.Equal(0, Count(pixels, _logoTeal));

        // Right side up, the UI: the title's taller text above the version line, both in the upper half.
        var lines = WhiteTextBands(pixels);
        Assert.True(lines.Count == 2, $"expected the title and the version line in the upper middle, found text rows {string.Join(", ", lines)}");
        Assert.True(lines[0].Height > lines[1].Height * 1.3,
            $"the title (rows {lines[0]}) should be above the smaller version line (rows {lines[1]})");
        // And the 3D scene: sky above the ground in the middle of the window.
        Assert.True(Near(pixels, pixels.Width / 2, pixels.Height / 4, _sky2), "the sky should be in the upper part of the window");
        Assert.True(Near(pixels, pixels.Width / 2, pixels.Height * 13 / 20, _groundLit), "the 3D ground should be in the lower part of the window");

        // The message box, its button and its count-down.
        Assert.True(Count(pixels, _boxButton) > 2000, "the message box's button is missing");
        Assert.True(Count(pixels, _countDown) > 50, "the message box shows no count-down");

        // Bloom: the white quad of the effects view glows beyond its edge, the grey one below the threshold does not.
        var corner = (Width: pixels.Width / 4, Height: pixels.Height / 2);
        var white = BoundsOf(pixels, _white, corner.Height, corner.Width);
        var grey = BoundsOf(pixels, _greyQuad, corner.Height, corner.Width, fromX: (int)(white.X + white.Width) + 20);
        var whiteGlow = pixels.At((int)(white.X + white.Width) + 6, (int)white.CenterY).R;
        var greyGlow = pixels.At((int)(grey.X + grey.Width) + 6, (int)grey.CenterY).R;
        Assert.True(whiteGlow > greyGlow + 30, $"the white quad should glow (red {whiteGlow} beside it, {greyGlow} beside the grey quad)");
    }

    // Long enough for the cold start with room to spare when the machine is busy: the shadow shows from the
    // game scene's first frame on.
    private const int ShadowFrames = 900;

    [DisplayFact]
    public void Game_scene_after_a_cold_start_shows_the_left_cube_shadow_and_not_the_right_one()
    {
        var pixels = ScreenshotAfter(ShadowFrames, "shadow");
        // The shadow is a neutral grey well below the lit ground's; the cloud darkens less, the cubes are red.
        // Only the ground's rows count: above them the effects view's glow has greys of its own.
        int left = 0, right = 0;
        for (var y = pixels.Height * 3 / 8; y < pixels.Height * 17 / 20; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                var (r, g, b, _) = pixels.At(x, y);
                if (r is > 30 and < 85 && Math.Abs(r - g) < 6 && Math.Abs(g - b) < 6)
                {
                    if (x < pixels.Width / 2)
                        left++;
                    else
                        right++;
                }
            }
        }
        Assert.True(left > 800, $"the left cube's shadow is missing ({left} shadow pixels on the left)");
        Assert.True(right < left / 10, $"the right cube, untagged, should cast no shadow ({right} shadow pixels on the right)");
    }

    /// <summary>The row spans of white text in the middle third of the window's upper half, from the top.</summary>
    private static List<(int Top, int Height)> WhiteTextBands(PngReader.Pixels pixels)
    {
        var bands = new List<(int Top, int Height)>();
        for (var y = 0; y < pixels.Height / 2; y++)
        {
            var hasText = false;
            for (var x = pixels.Width / 3; x < pixels.Width * 2 / 3 && !hasText; x++)
                hasText = Near(pixels, x, y, _white);
            if (!hasText)
                continue;
            // A few rows without a fully white pixel still belong to the same line of text.
            if (bands.Count > 0 && y - (bands[^1].Top + bands[^1].Height) <= 3)
                bands[^1] = (bands[^1].Top, y - bands[^1].Top + 1);
            else
                bands.Add((y, 1));
        }
        return bands;
    }

    /// <summary>Runs the program until it saves a screenshot after that many frames, and reads it.</summary>
    private PngReader.Pixels ScreenshotAfter(int frames, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zemba-screenshot", Guid.NewGuid().ToString("N"));
        var screenshot = Path.Combine(folder, name + ".png");

        var (exitCode, log) = RunClient("--screenshot-after", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", screenshot,
            "--persistent-data", Path.Combine(folder, "persistent"));
        output.WriteLine(log);

        Assert.Equal(0, exitCode);
        return PngReader.Read(screenshot);
    }

    private static (int ExitCode, string Log) RunClient(params string[] args) =>
        ClientProcess.Run(AppContext.BaseDirectory, _timeout, args);

    private readonly record struct Box(double X, double Y, double Width, double Height)
    {
        public double CenterX => X + Width / 2;

        public double CenterY => Y + Height / 2;
    }

    /// <summary>The bounds of the colour's pixels above row <paramref name="rowsFromTop"/>, from column <paramref name="fromX"/> up to <paramref name="toX"/>.</summary>
    private static Box BoundsOf(PngReader.Pixels pixels, (byte, byte, byte) colour, int rowsFromTop = int.MaxValue,
        int toX = int.MaxValue, int fromX = 0)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < Math.Min(pixels.Height, rowsFromTop); y++)
        {
            for (var x = fromX; x < Math.Min(pixels.Width, toX); x++)
            {
                if (!Near(pixels, x, y, colour))
                    continue;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }
        Assert.True(maxX >= 0, $"no pixel of colour {colour} was drawn");
        return new Box(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
