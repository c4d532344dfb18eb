namespace Zemba.Benchmarks.ColdStart;

/// <summary>Paths in the checkout this benchmark program was built from, and the options of the commands that run its programs.</summary>
internal static class Checkout
{
    /// <summary>
    /// Reads a process-running command's options, "--runs N" and "<paramref name="pathOption"/> PATH"; false,
    /// with the usage written, on anything else.
    /// </summary>
    public static bool TryReadRunsAndPath(string[] args, string command, string pathOption, out int runs, out string? path)
    {
        (runs, path) = (5, null);
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case var option when option == pathOption && i + 1 < args.Length: path = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Usage: {command} [--runs N] [{pathOption} PATH]");
                    return false;
            }
        }
        return true;
    }

    public static string Path(params string[] parts)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Zemba.slnx")))
            folder = folder.Parent;
        return System.IO.Path.Combine([folder?.FullName ?? ".", .. parts]);
    }
}
