/*
 * Pins how desktop options are read from command-line arguments and environment variables: the
 * defaults, which source wins, and which input is refused. The Parse helper hands the parser the
 * split arguments and a lookup over a dictionary that stands for the process environment. Refusals
 * are expected as an ArgumentException whose message names the offending option or variable.
 */
namespace Zemba.Engine.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Splitting on spaces with empty entries removed makes "" mean no arguments, and means that no
    /// value in these tests can contain a space. A variable that a test does not list is looked up
    /// as null; a name listed twice would make ToDictionary throw.
    /// </summary>
    private static DesktopOptions Parse(string args, params (string Name, string Value)[] environment)
    {
        var variables = environment.ToDictionary(e => e.Name, e => e.Value);
        return DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => variables.GetValueOrDefault(name));
    }

    [Fact]
    public void No_options_open_a_1280_by_720_window_without_a_screenshot()
    {
        var options = Parse("");

        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.False(options.TakesScreenshot);
        Assert.Null(options.PersistentDataPath);
    }

    [Fact]
    public void Command_line_sets_size_screenshot_and_persistent_data()
    {
        var options = Parse("--width 800 --height 600 --screenshot-after 12 --screenshot out/shot.png --persistent-data /tmp/p");

        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.Equal(12, options.ScreenshotAfterFrames);
        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal("/tmp/p", options.PersistentDataPath);
    }

    [Fact]
    public void Environment_fills_in_what_the_command_line_leaves_out()
    {
        // The frame count comes from both sources, 5 and 99, and 5 must win; the other two values
        // exist only in the environment.
        var options = Parse("--screenshot-after 5",
            (DesktopOptions.ScreenshotAfterVariable, "99"),
            (DesktopOptions.ScreenshotVariable, "env.png"),
            (DesktopOptions.PersistentDataVariable, "/tmp/env"));

        Assert.Equal(5, options.ScreenshotAfterFrames);
        Assert.Equal("env.png", options.ScreenshotPath);
        Assert.Equal("/tmp/env", options.PersistentDataPath);
    }

    /// <summary>
    /// Each row gives one option and expects the default for the other.
    /// </summary>
    [Theory]
    [InlineData("--screenshot a.png", DesktopOptions.DefaultScreenshotFrames, "a.png")]
    [InlineData("--screenshot-after 3", 3, DesktopOptions.DefaultScreenshotPath)]
    public void Either_screenshot_option_alone_asks_for_a_screenshot(string args, int frames, string path)
    {
        var options = Parse(args);

        Assert.Equal(frames, options.ScreenshotAfterFrames);
        Assert.Equal(path, options.ScreenshotPath);
    }

    /// <summary>
    /// The rows cover a zero count, a negative count, a word for a number, a missing value and an
    /// unknown option.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-after 0", "--screenshot-after")]
    [InlineData("--screenshot-after -4", "--screenshot-after")]
    [InlineData("--width wide", "--width")]
    [InlineData("--height", "--height")]
    [InlineData("--fullscreen", "--fullscreen")]
    public void Bad_option_is_refused_with_its_name(string args, string named)
    {
        var failure = Assert.Throws<ArgumentException>(() => Parse(args));

        Assert.Contains(named, failure.Message);
    }

    [Fact]
    public void Bad_screenshot_frame_count_from_the_environment_is_refused()
    {
        var failure = Assert.Throws<ArgumentException>(() => Parse("", (DesktopOptions.ScreenshotAfterVariable, "soon")));

        Assert.Contains(DesktopOptions.ScreenshotAfterVariable, failure.Message);
    }
}
