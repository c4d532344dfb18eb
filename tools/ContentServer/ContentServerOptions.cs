using System.Globalization;

namespace Zemba.ContentServer;

/// <summary>The content server program's command line.</summary>
internal sealed record ContentServerOptions
{
    public const int DefaultPort = 8181;

    public static readonly string Usage = $"""
        Usage: ContentServer --content <folder> [--port <n>]
          Serves a content tree on 127.0.0.1, as the launcher reads it from a content server, and the server list,
          until Ctrl+C.
          --content  the folder that holds csharp_res/android/<hot-update id>/m, h and patch/ (the Packer's
                     --content folder); a relative path is taken from the current folder
          --port     the port to listen at, {DefaultPort} when not given (the Client's settings name that one);
                     0 takes a free one
          --help     prints this
          Content: GET /<any root>/csharp_res/...; server list: /sso/, whose answers name the root r0.
        """;

    public bool Help { get; init; }

    public string ContentFolder { get; init; } = "";

    public int Port { get; init; } = DefaultPort;

    /// <exception cref="ArgumentException">A missing, unknown or bad option; the message says which.</exception>
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions();
        string? folder = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"Option {name} needs a value.");
            switch (name)
            {
                case "--help" or "-h":
                    return new ContentServerOptions { Help = true };
                case "--content":
                    folder = Value();
                    break;
                case "--port":
                    var text = Value();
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
        if (string.IsNullOrWhiteSpace(folder))
            throw new ArgumentException("--content <folder> is required.");
        return options with { ContentFolder = Path.GetFullPath(folder) };
    }

    /// <summary>Why the content folder cannot be served, or null when it holds a content tree.</summary>
    public static string? ContentFolderProblem(string folder)
    {
        if (!Directory.Exists(folder))
            return $"The content folder {folder} does not exist.";
        var platform = Path.Combine(folder, "csharp_res", "android");
        var manifests = Directory.Exists(platform) ? Directory.EnumerateFiles(platform, "m", SearchOption.AllDirectories) : [];
        return manifests.Any()
            ? null
            : $"The folder {folder} holds no content tree: expected csharp_res/android/<hot-update id>/m below it (the Packer's --content writes one).";
    }
}
