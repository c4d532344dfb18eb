namespace Zemba.Client;

/// <summary>
/// The Client's own options, taken off the command line before the window's: whether to serve the sample game
/// from an in-process server at the settings asset's server-list address, and from which folder.
/// </summary>
internal sealed record ClientOptions
{
    public const string NoLocalServerVariable = "ZEMBA_NO_LOCAL_SERVER";
    public const string ContentVariable = "ZEMBA_CONTENT";

    /// <summary>Start the local server; off when another server answers at the settings asset's addresses.</summary>
    public bool LocalServer { get; init; } = true;

    /// <summary>The content folder the local server serves; the package's sample content when not given.</summary>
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
            switch (args[i])
            {
                case "--help" or "-h":
                    return (new ClientOptions { Help = true }, []);
                case "--no-local-server":
                    options = options with { LocalServer = false };
                    break;
                case "--content":
                    options = options with
                    {
                        ContentFolder = i + 1 < args.Count && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException("Option --content needs a folder."),
                    };
                    break;
                case "--frame-record":
                    options = options with
                    {
                        FrameRecord = i + 1 < args.Count && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException("Option --frame-record needs a file."),
                    };
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return (options, rest.ToArray());
    }

    public const string Usage = "Client options: --no-local-server  --content DIR  --frame-record FILE  --help\n" +
        "  --no-local-server  leave the in-process server out and ask the server list named in\n" +
        "                     Package/Resources/RuntimeData.json (for a content server started apart)\n" +
        "  --content DIR      the content tree the in-process server serves (filled with the sample\n" +
        "                     game's version 2 when empty); relative to the current folder\n" +
        "  --frame-record FILE  write each frame's cost, and what ran in every frame over 8 ms,\n" +
        "                     to FILE when the program ends (the wait for the display left out)\n" +
        $"Environment: {NoLocalServerVariable}=1, {ContentVariable}=DIR\n" +
        "Closing the window or Ctrl+C quits.";
}
