using System.Globalization;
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

    // The sample game's colours: version 2's sky (version 1's is lighter), the message box's panel and button,
    // the bloom view's grey quad, the colours of the garden's objects, the outline's black.
    private static readonly (byte, byte, byte) _sky2 = (0x3A, 0x7B, 0xD5);
    private static readonly (byte, byte, byte) _boxPanel = (0x1F, 0x22, 0x29);
    private static readonly (byte, byte, byte) _boxButton = (0x2E, 0xC4, 0xB6);
    private static readonly (byte, byte, byte) _greyQuad = (0x59, 0x59, 0x59);
    private static readonly (byte, byte, byte) _white = (0xFF, 0xFF, 0xFF);

    // Long enough for a whole cold start against the local server, patch included, with room to spare when the
    // machine is busy.
    private const int GameFrames = 900;

    [DisplayFact]
    public void Cold_start_against_the_local_server_draws_the_updated_game_and_its_news()
    {
        var pixels = GameScreenshot();
        // The package ships version 1: version 2's sky fills much of the window, and the launcher's logo is gone.
        Assert.True(Count(pixels, _sky2) > pixels.Width * pixels.Height / 10, "the updated game's first scene is not drawn");
        Assert.Equal(0, Count(pixels, _logoTeal));

        // Right side up, the UI: the title's taller text above the version line, at the top.
        var lines = WhiteTextBands(pixels, pixels.Height / 4);
        Assert.True(lines.Count == 2, $"expected the title and the version line in the upper middle, found text rows {string.Join(", ", lines)}");
        Assert.True(lines[0].Height > lines[1].Height * 1.3,
            $"the title (rows {lines[0]}) should be above the smaller version line (rows {lines[1]})");
        Assert.True(Near(pixels, pixels.Width / 2, pixels.Height / 4, _sky2), "the sky should be in the upper part of the window");

        // The news arrived and opened a message box with a button that closes it, on the window's left.
        var box = NewsBox(pixels);
        Assert.True(box.CenterX < pixels.Width / 2, $"the news box should stand on the left, not at {box}");
        Assert.True(Count(pixels, _boxButton) > 2000, "the news box's button is missing");

        // Bloom: the white quad of the top-left view glows beyond its edge, the grey one below the threshold does not.
        // Above the view's caption, whose text is white too.
        var corner = (Width: pixels.Width / 4, Height: pixels.Height / 4);
        var white = BoundsOf(pixels, _white, corner.Height, corner.Width);
        var grey = BoundsOf(pixels, _greyQuad, corner.Height, corner.Width, fromX: (int)(white.X + white.Width) + 20);
        var whiteGlow = pixels.At((int)(white.X + white.Width) + 6, (int)white.CenterY).R;
        var greyGlow = pixels.At((int)(grey.X + grey.Width) + 6, (int)grey.CenterY).R;
        Assert.True(whiteGlow > greyGlow + 30, $"the white quad should glow (red {whiteGlow} beside it, {greyGlow} beside the grey quad)");
        // And the vignette darkens that view's corners below its middle's backdrop.
        Assert.True(pixels.At((int)white.X - 20, (int)white.CenterY).B > pixels.At(corner.Width / 20 + 2, corner.Height / 10 + 2).B + 10,
            "the bloom view's corners should be darker than its middle (the vignette)");
    }

    // The effect view in the top-right corner, as a fraction of the window from its bottom-left, and the height of
    // the caption band along its bottom edge (reference units of a 1280x720 canvas).
    private static readonly (float X, float Y, float Width, float Height) _effectView = (0.7875f, 0.68f, 0.2f, 0.3f);
    private const int CaptionHeight = 28;

    // The view shows each effect for 240 frames from the game's first scene on, blur first: at these frames the
    // game has shown the named one for a while, for any hand-over within the first 180 frames.
    [DisplayTheory]
    [InlineData("Blur", GameFrames, 1280, 720)]
    [InlineData("Depth of field", GameFrames + 240, 800, 600)]
    [InlineData("Outline", GameFrames + 480, 1920, 1080)]
    public void Effect_view_shows_blur_depth_of_field_and_outline_in_turn(string effect, int frames, int width, int height)
    {
        var (pixels, log) = SharedScreenshot(frames, width, height);
        var lastSaid = log.Split('\n').LastOrDefault(l => l.Contains("Effect view: ", StringComparison.Ordinal))?.Trim();
        Assert.True(lastSaid?.EndsWith("Effect view: " + effect, StringComparison.Ordinal) == true, $"the game should show {effect} by now; its last word was '{lastSaid}'");
        var view = EffectViewArea(pixels);
        var (top, bottom) = Halves(view);
        var (black, sharp, sharpTop, sharpBottom) =
            (CountIn(pixels, view, IsBlack), SharpEdges(pixels, view), SharpEdges(pixels, top), SharpEdges(pixels, bottom));
        var seen = $"{black} black pixels, {sharp} sharp edges ({sharpTop} in the upper half, {sharpBottom} in the lower)";
        switch (effect)
        {
            case "Blur":
                Assert.True(black < 10 && sharp < 10, $"the blurred view should have neither outline nor sharp edge: {seen}");
                break;
            case "Depth of field":
                // The near cube, in the lower half, stays sharp; the far ones above it go soft.
                Assert.True(black < 10 && sharpBottom > 20 && sharpTop * 2 < sharpBottom, $"only the near cube should be sharp: {seen}");
                break;
            default:
                Assert.True(black > 150, $"the outlined view should draw black lines round the cubes: {seen}");
                break;
        }
    }

    [DisplayFact]
    public void Garden_objects_with_the_shadow_tag_cast_shadows_and_the_untagged_crate_none()
    {
        var pixels = GameScreenshot();
        // Shadows darken the ground to a neutral grey well below the lit ground's, the cloud less; around each
        // object (its own colour excluded), counted over a margin of half its size.
        var red = ShadowAround(pixels, (0x80, 0x30, 0x28), (0xE0, 0x60, 0x50));
        var yellow = ShadowAround(pixels, (0xB0, 0x90, 0x30), (0xFF, 0xE0, 0x60));
        var green = ShadowAround(pixels, (0x38, 0x5C, 0x30), (0x78, 0xC0, 0x6A));
        Assert.True(red > 400, $"the red cube's shadow is missing ({red} shadow pixels around it)");
        Assert.True(yellow > 400, $"the yellow stone's shadow is missing ({yellow} shadow pixels around it)");
        Assert.True(green < Math.Min(red, yellow) / 10, $"the untagged crate should cast no shadow ({green} shadow pixels around it)");
    }

    [DisplayTheory]
    [InlineData(800, 600, GameFrames + 240)]
    [InlineData(1920, 1080, GameFrames + 480)]
    public void Game_text_stays_inside_the_window(int width, int height, int frames)
    {
        var (pixels, _) = SharedScreenshot(frames, width, height);
        Assert.Equal((width, height), (pixels.Width, pixels.Height));

        // Text is white: none of it may touch the window's edges, where a line cut off or wrapped off the window would.
        const int Edge = 3;
        var touching = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if ((x < Edge || y < Edge || x >= width - Edge || y >= height - Edge) && Near(pixels, x, y, _white))
                    touching++;
            }
        }
        Assert.Equal(0, touching);

        // The two service lines stand inside the bottom strip, one above the other, clear of its lower edge.
        var strip = BottomWhiteBands(pixels);
        Assert.True(strip.Count == 2, $"expected two service lines at the bottom, found text rows {string.Join(", ", strip)}");
        Assert.True(height - (strip[1].Top + strip[1].Height) > 4, $"the lower service line (rows {strip[1]}) runs off the window");

        // The news box stands wholly inside the window, and its text inside the box.
        var box = NewsBox(pixels);
        Assert.True(box.X > 0 && box.Y > 0 && box.X + box.Width < width && box.Y + box.Height < height, $"the news box {box} is cut by the window's edge");
        var outside = 0;
        for (var y = (int)box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = (int)(box.X + box.Width); x < Math.Min(width, box.X + box.Width + 40); x++)
                outside += Near(pixels, x, y, _white) ? 1 : 0;
        }
        Assert.True(outside == 0, $"the news text runs out of its box ({outside} white pixels right of it)");
    }

    /// <summary>The news box's panel: in the window's left half, below the bloom view, whose dark backdrop is near its colour.</summary>
    private static Box NewsBox(PngReader.Pixels pixels) => BoundsOf(pixels, _boxPanel, toX: pixels.Width / 2, fromY: pixels.Height / 3);

    /// <summary>The effect view's rectangle above its caption, in pixels from the top-left.</summary>
    private static Box EffectViewArea(PngReader.Pixels pixels)
    {
        var (x, y, w, h) = _effectView;
        var caption = CaptionHeight * Math.Min(pixels.Width / 1280.0, pixels.Height / 720.0) + 2;
        var top = pixels.Height * (1 - (y + h));
        // A pixel in from each side, where the view's edge meets the sky.
        return new Box(pixels.Width * x + 1, top + 1, pixels.Width * w - 2, pixels.Height * h - caption - 2);
    }

    private static (Box Top, Box Bottom) Halves(Box area) =>
        (area with { Height = area.Height / 2 }, area with { Y = area.Y + area.Height / 2, Height = area.Height / 2 });

    private static bool IsBlack((byte R, byte G, byte B, byte A) p) => p.R < 40 && p.G < 40 && p.B < 40;

    private static int CountIn(PngReader.Pixels pixels, Box area, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var count = 0;
        for (var y = (int)area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = (int)area.X; x < area.X + area.Width; x++)
                count += test(pixels.At(x, y)) ? 1 : 0;
        }
        return count;
    }

    /// <summary>Neighbouring pixel pairs, across and down, whose brightness differs by more than a blur leaves.</summary>
    private static int SharpEdges(PngReader.Pixels pixels, Box area)
    {
        static int Brightness((byte R, byte G, byte B, byte A) p) => (p.R * 3 + p.G * 6 + p.B) / 10;
        var count = 0;
        for (var y = (int)area.Y; y < area.Y + area.Height - 1; y++)
        {
            for (var x = (int)area.X; x < area.X + area.Width - 1; x++)
            {
                var here = Brightness(pixels.At(x, y));
                if (Math.Abs(here - Brightness(pixels.At(x + 1, y))) > 40 || Math.Abs(here - Brightness(pixels.At(x, y + 1))) > 40)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Shadow-grey pixels around the garden object whose lit and shaded faces lie between the two colours, in the
    /// window below its sky, within half the object's size of it.
    /// </summary>
    private static int ShadowAround(PngReader.Pixels pixels, (byte R, byte G, byte B) low, (byte R, byte G, byte B) high)
    {
        var xs = new List<int>();
        var ys = new List<int>();
        // The effect views hold cubes of their own, and the other objects' edges blend into every colour: only the
        // garden's middle counts, and the object is where the bulk of its colour lies.
        for (var y = pixels.Height / 4; y < pixels.Height * 9 / 10; y++)
        {
            for (var x = pixels.Width / 4; x < pixels.Width * 4 / 5; x++)
            {
                var (r, g, b, _) = pixels.At(x, y);
                if (r < low.R || g < low.G || b < low.B || r > high.R || g > high.G || b > high.B)
                    continue;
                xs.Add(x);
                ys.Add(y);
            }
        }
        Assert.True(xs.Count > 100, $"no garden object between {low} and {high} was drawn");
        xs.Sort();
        ys.Sort();
        var (minX, maxX, minY, maxY) = (xs[xs.Count / 20], xs[xs.Count * 19 / 20], ys[ys.Count / 20], ys[ys.Count * 19 / 20]);
        var (marginX, marginY) = ((maxX - minX) / 2, (maxY - minY) / 2);
        var count = 0;
        for (var y = Math.Max(0, minY - marginY); y < Math.Min(pixels.Height, maxY + marginY); y++)
        {
            for (var x = Math.Max(0, minX - marginX); x < Math.Min(pixels.Width, maxX + marginX); x++)
            {
                var (r, g, b, _) = pixels.At(x, y);
                if (r is > 30 and < 85 && Math.Abs(r - g) < 6 && Math.Abs(g - b) < 6)
                    count++;
            }
        }
        return count;
    }

    /// <summary>The row spans of white text in the middle third of the window above row <paramref name="below"/>, from the top.</summary>
    private static List<(int Top, int Height)> WhiteTextBands(PngReader.Pixels pixels, int below, int from = 0)
    {
        var bands = new List<(int Top, int Height)>();
        for (var y = from; y < below; y++)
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

    /// <summary>The row spans of white text in the window's bottom tenth.</summary>
    private static List<(int Top, int Height)> BottomWhiteBands(PngReader.Pixels pixels) =>
        WhiteTextBands(pixels, pixels.Height, pixels.Height * 17 / 20);

    /// <summary>Runs the program until it saves a screenshot after that many frames, and reads it.</summary>
    private PngReader.Pixels ScreenshotAfter(int frames, string name, params string[] more)
    {
        var (pixels, log) = Screenshot(frames, name, more);
        output.WriteLine(log);
        return pixels;
    }

    // Cold starts' pictures of the game, each of which several tests look at; the tests of a class run one at a time.
    private static readonly Dictionary<(int, int, int), (PngReader.Pixels Pixels, string Log)> _shared = [];

    private PngReader.Pixels GameScreenshot() => SharedScreenshot(GameFrames, 1280, 720).Pixels;

    private (PngReader.Pixels Pixels, string Log) SharedScreenshot(int frames, int width, int height)
    {
        if (!_shared.TryGetValue((frames, width, height), out var shot))
        {
            _shared[(frames, width, height)] = shot = Screenshot(frames, $"game-{width}x{height}",
                ["--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)]);
        }
        output.WriteLine(shot.Log);
        return shot;
    }

    private static (PngReader.Pixels Pixels, string Log) Screenshot(int frames, string name, string[] more)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zemba-screenshot", Guid.NewGuid().ToString("N"));
        var screenshot = Path.Combine(folder, name + ".png");

        var (exitCode, log) = RunClient(["--screenshot-after", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", screenshot,
            "--persistent-data", Path.Combine(folder, "persistent"), .. more]);

        Assert.True(exitCode == 0, log);
        return (PngReader.Read(screenshot), log);
    }

    private static (int ExitCode, string Log) RunClient(params string[] args) =>
        ClientProcess.Run(AppContext.BaseDirectory, _timeout, args);

    private readonly record struct Box(double X, double Y, double Width, double Height)
    {
        public double CenterX => X + Width / 2;

        public double CenterY => Y + Height / 2;
    }

    /// <summary>The bounds of the colour's pixels from row <paramref name="fromY"/> above row <paramref name="rowsFromTop"/>, from column <paramref name="fromX"/> up to <paramref name="toX"/>.</summary>
    private static Box BoundsOf(PngReader.Pixels pixels, (byte, byte, byte) colour, int rowsFromTop = int.MaxValue,
        int toX = int.MaxValue, int fromX = 0, int fromY = 0)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = fromY; y < Math.Min(pixels.Height, rowsFromTop); y++)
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
