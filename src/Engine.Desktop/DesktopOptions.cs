using System.Globalization;

namespace Zemba.Engine.Desktop;

/// <summary>
/// How the desktop program runs, from its command line and, for what the command line leaves out, from
/// environment variables (so a test or a launcher script can set them without touching the command).
/// </summary>
public sealed record DesktopOptions
{
    public const string ScreenshotAfterVariable = "ZEMBA_SCREENSHOT_AFTER";
    public const string ScreenshotVariable = "ZEMBA_SCREENSHOT";
    public const string PersistentDataVariable = "ZEMBA_PERSISTENT_DATA";
    public const string DefaultScreenshotPath = "screenshot.png";
    public const int DefaultScreenshotFrames = 30;

    public const string Usage =
        "Options: --width N  --height N  --screenshot-after N  --screenshot FILE.png  --persistent-data DIR\n" +
        $"Environment: {ScreenshotAfterVariable}, {ScreenshotVariable}, {PersistentDataVariable}";

    public int Width { get; init; } = Display.DefaultWidth;

    public int Height { get; init; } = Display.DefaultHeight;

    public string Title { get; init; } = "Zemba";

    /// <summary>When set, the window saves a screenshot after this many frames and closes.</summary>
    public int? ScreenshotAfterFrames { get; init; }

    public string ScreenshotPath { get; init; } = DefaultScreenshotPath;

    /// <summary>Overrides the per-user persistent data folder, so tests run on a temporary one.</summary>
    public string? PersistentDataPath { get; init; }

    public bool TakesScreenshot => ScreenshotAfterFrames is not null;

    /// <exception cref="ArgumentException">An unknown option or a bad value; the message says which.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new DesktopOptions();
        int? screenshotAfter = null;
        string? screenshotPath = null;

        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {name} needs a value.");
            switch (name)
            {
                case "--width":
                    options = options with { Width = Positive(name, Value()) };
                    break;
                case "--height":
                    options = options with { Height = Positive(name, Value()) };
                    break;
                case "--screenshot-after":
                    screenshotAfter = Positive(name, Value());
                    break;
                case "--screenshot":
                    screenshotPath = NonEmpty(name, Value());
                    break;
                case "--persistent-data":
                    options = options with { PersistentDataPath = NonEmpty(name, Value()) };
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'.");
            }
        }

        screenshotAfter ??= environment(ScreenshotAfterVariable) is { Length: > 0 } frames ? Positive(ScreenshotAfterVariable, frames) : null;
        screenshotPath ??= environment(ScreenshotVariable) is { Length: > 0 } path ? path : null;
        var persistent = options.PersistentDataPath ?? (environment(PersistentDataVariable) is { Length: > 0 } data ? data : null);

        // Naming the file alone is enough to ask for a screenshot.
        if (screenshotPath is not null)
            screenshotAfter ??= DefaultScreenshotFrames;
        return options with
        {
            ScreenshotAfterFrames = screenshotAfter,
            ScreenshotPath = screenshotPath ?? DefaultScreenshotPath,
            PersistentDataPath = persistent,
        };
    }

    public static DesktopOptions FromProcess(string[] args) => Parse(args, Environment.GetEnvironmentVariable);

    private static int Positive(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{name} must be a whole number above 0, not '{text}'.");

    private static string NonEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new ArgumentException($"{name} needs a non-empty value.") : text;
}
