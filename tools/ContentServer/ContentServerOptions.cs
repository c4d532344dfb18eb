/*
 * Turns the content server's arguments into an immutable record and checks that a folder holds a
 * content tree. Parse walks the arguments once, gathers the folder and the roots in locals, and
 * joins them to the record only after the checks on their combination. Bad input ends in an
 * ArgumentException whose message is meant for the user. Parse does not look at the disk;
 * ContentFolderProblem does that as a separate step and returns its finding as text.
 */
using System.Globalization;

namespace Zemba.ContentServer;

/// <summary>The content server program's command line.</summary>
internal sealed record ContentServerOptions
{
    /// <summary>
    /// The usage text says that the Client's settings name this port, so the two must change
    /// together.
    /// </summary>
    public const int DefaultPort = 8181;

    /// <summary>The root of this server's own content that its server list names while no --root is given.</summary>
    public const string OwnRoot = "r0";

    /// <summary>
    /// Not a const, because the port put into the text is a number and only constant strings may be
    /// joined into a constant one.
    /// </summary>
    public static readonly string Usage = $"""
        Usage: ContentServer --content <folder> [--root <address>...] [--port <n>] [--quiet]
               ContentServer --root <address> [--root <address>...] [--port <n>] [--quiet]
          Serves a content tree on 127.0.0.1, as the launcher reads it from a content server, and the server list,
          until Ctrl+C; prints one line per request it answered.
          --content  the folder that holds csharp_res/android/<hot-update id>/m, h and patch/ (the Packer's
                     --content folder); a relative path is taken from the current folder
          --root     a content root that the server list's answer names, in place of this server's own
                     ({OwnRoot}): an address ending with / under which csharp_res/ lies, such as a static web server's
                     http://127.0.0.1:8080/; repeat it for several, which the launcher tries in turn. Without
                     --content the server answers the server list only
          --port     the port to listen at, {DefaultPort} when not given (the Client's settings name that one);
                     0 takes a free one
          --quiet    no line per request
          --help     prints this
          Content: GET /<any root>/... below the folder; server list: /sso/ssoGetIP, /sso/ssoGetServerList and
          /sso/ssoCBundleError (under any list name), whose good answer names the roots.
        """;

    /// <summary>
    /// When true, the other properties hold their defaults whatever else was given, so look at this
    /// one first.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>The content folder, or null when the server answers the server list only.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The roots the server list names; empty for this server's own.</summary>
    public IReadOnlyList<string> Roots { get; init; } = [];

    public int Port { get; init; } = DefaultPort;

    public bool Quiet { get; init; }

    /// <exception cref="ArgumentException">A missing, unknown or bad option; the message says which.</exception>
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions();
        string? folder = null;
        var roots = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves the loop index onto the value, so the loop does not read it again as an
            // option. A following argument that starts with two dashes counts as the next option:
            // "--content --quiet" fails for lack of a value, while "--content -h" takes -h as the
            // folder.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"Option {name} needs a value.");
            switch (name)
            {
                // Returns at once, so later arguments go unchecked, but an error before it still
                // wins: "--port x --help" throws.
                case "--help" or "-h":
                    return new ContentServerOptions { Help = true };
                case "--content":
                    folder = Value();
                    break;
                case "--root":
                    // Order and repeats are kept, since the launcher tries the roots in turn. A
                    // repeated --content, in contrast, replaces the earlier folder.
                    roots.Add(Root(Value()));
                    break;
                case "--quiet":
                    options = options with { Quiet = true };
                    break;
                case "--port":
                    var text = Value();
                    // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail to parse,
                    // as does a number too big for an int; 70000 parses and is then refused by the
                    // upper limit.
                    options = options with
                    {
                        Port = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
                            ? port
                            : throw new ArgumentException($"--port must be a whole number from 0 to 65535, not '{text}'."),
                    };
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'.");
            }
        }
        if (folder is not null && string.IsNullOrWhiteSpace(folder))
            throw new ArgumentException("--content needs a folder.");
        if (folder is null && roots.Count == 0)
            throw new ArgumentException("--content <folder> is required, unless --root names where the content lies.");
        // The path is made absolute now, so a later change of the current folder does not move it.
        return options with { ContentFolder = folder is null ? null : Path.GetFullPath(folder), Roots = roots };
    }

    // The launcher puts "csharp_res/..." right after the root.
    private static string Root(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" && text.EndsWith('/') && address.Query.Length == 0
            ? text
            : throw new ArgumentException($"--root needs an http address that ends with / and has no query (http://127.0.0.1:8080/), not '{text}'.");

    /// <summary>Why the content folder cannot be served, or null when it holds a content tree.</summary>
    public static string? ContentFolderProblem(string folder)
    {
        if (!Directory.Exists(folder))
            return $"The content folder {folder} does not exist.";
        var platform = Path.Combine(folder, "csharp_res", "android");
        // Enumerating a folder that does not exist would throw, hence the check first. The search
        // is lazy and Any stops at the first file named m, at whatever depth; its contents are not
        // read.
        var manifests = Directory.Exists(platform) ? Directory.EnumerateFiles(platform, "m", SearchOption.AllDirectories) : [];
        return manifests.Any()
            ? null
            : $"The folder {folder} holds no content tree: expected csharp_res/android/<hot-update id>/m below it (the Packer's --content writes one).";
    }
}
