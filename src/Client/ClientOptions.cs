using System.Globalization;
using Zemba.Engine;
using Zemba.Engine.Desktop;

namespace Zemba.Client;

/// <summary>
/// The Client's own options, taken off the command line before the window's: whether to serve the sample game
/// from an in-process server, at which port and from which folder, or which server list to ask instead.
/// </summary>
internal sealed record ClientOptions
{
    public const string NoLocalServerVariable = "ZEMBA_NO_LOCAL_SERVER";
    public const string ContentVariable = "ZEMBA_CONTENT";
    public const string FontVariable = "ZEMBA_FONT";

    /// <summary>Start the local server; off when another server answers the server list.</summary>
    public bool LocalServer { get; init; } = true;

    /// <summary>The local server's port; 0 takes a free one, so that programs side by side never share one.</summary>
    public int Port { get; init; }

    /// <summary>The server-list address the launcher asks instead of the settings asset's; implies no local server.</summary>
    public string? ServerList { get; init; }

    /// <summary>The content folder the local server serves; the one in the persistent-data folder when not given.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Where to write the main thread's frame record when the program ends; none when not given.</summary>
    public string? FrameRecord { get; init; }

    /// <summary>Print the usage and stop; nothing else on the command line is read then.</summary>
    public bool Help { get; init; }

    /// <summary>Splits the Client's options from the rest, which go to the window.</summary>
    public static (ClientOptions Options, string[] WindowArgs) Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ClientOptions
        {
            LocalServer = environment(NoLocalServerVariable) is not ("1" or "true"),
            ContentFolder = environment(ContentVariable) is { Length: > 0 } folder ? folder : null,
        };
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value(string what) => i + 1 < args.Count && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException($"Option {name} needs {what}.");
            switch (name)
            {
                case "--help" or "-h":
                    return (new ClientOptions { Help = true }, []);
                case "--no-local-server":
                    options = options with { LocalServer = false };
                    break;
                case "--port":
                    var text = Value("a port");
                    options = options with
                    {
                        Port = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
                            ? port
                            : throw new ArgumentException($"--port must be a whole number from 0 to 65535, not '{text}'."),
                    };
                    break;
                case "--server-list":
                    options = options with { ServerList = ServerListAddress(Value("an address")), LocalServer = false };
                    break;
                case "--content":
                    options = options with { ContentFolder = Value("a folder") };
                    break;
                case "--frame-record":
                    options = options with { FrameRecord = Value("a file") };
                    break;
                default:
                    rest.Add(name);
                    break;
            }
        }
        return (options, rest.ToArray());
    }

    // The launcher appends the operation's name to the address as it is.
    private static string ServerListAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" && text.EndsWith('/')
            ? text
            : throw new ArgumentException($"--server-list needs an http address that ends with / (http://127.0.0.1:8181/sso/), not '{text}'.");

    public static string Usage => $"""
        Usage: Client [options]
          Plays the sample game as an Android phone would: by default an in-process content server and server
          list on a free loopback port serve the sample game's version 2, and the launcher updates to it.
        Window:
          --width N, --height N   the window's size, {Display.DefaultWidth}x{Display.DefaultHeight} when not given
          --screenshot-after N    save a screenshot after N frames, then end the program (exit code 0, or 1 when
                                  the picture could not be saved)
          --screenshot FILE.png   where to save it ({DesktopOptions.DefaultScreenshotPath} in the current folder when not given);
                                  naming the file alone takes the screenshot after {DesktopOptions.DefaultScreenshotFrames} frames
          --persistent-data DIR   the player's data (the launcher's downloaded files, identity, preferences), by
                                  default {ClientPaths.DefaultPersistentDataPath}
        Server:
          --port N                the in-process server's port, a free one when not given (0); a taken port ends
                                  the program with an error
          --content DIR           the content tree the in-process server serves (filled with the sample game's
                                  version 2 when empty), by default {LocalServerContentFolderName} in the persistent-data folder
          --no-local-server       leave the in-process server out and ask the server list named in
                                  Package/Resources/RuntimeData.json (http://127.0.0.1:8181/sso/), for a server started apart
          --server-list URL       leave the in-process server out and ask the server list at URL instead (an
                                  address ending with /, such as http://127.0.0.1:8181/sso/)
        Other:
          --frame-record FILE     write each frame's cost, and what ran in every frame over 8 ms, to FILE when the
                                  program ends (the wait for the display left out)
          --help                  print this and stop
        Relative paths are taken from the current folder.
        Environment: {DesktopOptions.ScreenshotAfterVariable}=N, {DesktopOptions.ScreenshotVariable}=FILE.png and {DesktopOptions.PersistentDataVariable}=DIR stand in for the
          options the command line leaves out; {NoLocalServerVariable}=1 for --no-local-server; {ContentVariable}=DIR for --content;
          {FontVariable}=FILE.ttf the font of the window's text (DejaVu Sans when installed, else a built-in bitmap font).
        Closing the window or Ctrl+C quits.
        """;

    private const string LocalServerContentFolderName = Client.LocalServer.ContentFolderName;
}
