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

    [DisplayFact]
    public void Cold_start_against_the_local_server_draws_the_updated_game()
    {
        var pixels = ScreenshotAfter(GameFrames, "game");
        // Version 2's sky (the package ships version 1, whose sky is lighter) fills most of the window.
        Assert.True(Count(pixels, (0x3A, 0x7B, 0xD5)) > pixels.Width * pixels.Height / 3, "the updated game's first scene is not drawn");
        Assert.Equal(0, Count(pixels, _logoTeal));
        // Right side up: the sun in the sky's top-right corner, the ground in the lower half.
        var sun = BoundsOf(pixels, (0xFF, 0xD5, 0x4F));
        var ground = BoundsOf(pixels, (0x4C, 0xAF, 0x50));
        Assert.True(sun.Y + sun.Height < ground.Y, $"the sun (rows {sun.Y}..) should be above the ground (rows {ground.Y}..)");
        Assert.True(sun.CenterX > pixels.Width / 2, "the sun should be on the right");
        Assert.True(ground.Y > pixels.Height / 2, $"the ground (rows {ground.Y}..) should be in the lower half");
    }

    // Long enough for the cold start with room to spare when the machine is busy: the shadow shows from the
    // game scene's first frame on.
    private const int ShadowFrames = 900;

    [DisplayFact]
    public void Game_scene_after_a_cold_start_shows_the_left_cube_shadow_and_not_the_right_one()
    {
        var pixels = ScreenshotAfter(ShadowFrames, "shadow");
        // The shadow is a neutral grey well below the lit ground's; the cloud darkens less, the cubes are red.
        int left = 0, right = 0;
        for (var y = 0; y < pixels.Height; y++)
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

    /// <summary>Runs the program until it saves a screenshot after that many frames, and reads it.</summary>
    private PngReader.Pixels ScreenshotAfter(int frames, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zemba-screenshot", Guid.NewGuid().ToString("N"));
        var screenshot = Path.Combine(folder, name + ".png");

        var (exitCode, log) = RunClient("--screenshot-after", frames.ToString(), "--screenshot", screenshot,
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
    }

    private static Box BoundsOf(PngReader.Pixels pixels, (byte, byte, byte) colour, int rowsFromTop = int.MaxValue)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < Math.Min(pixels.Height, rowsFromTop); y++)
        {
            for (var x = 0; x < pixels.Width; x++)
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
