namespace Zemba.Benchmarks.ColdStart;

/// <summary>Paths in the checkout this benchmark program was built from.</summary>
internal static class Checkout
{
    public static string Path(params string[] parts)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Zemba.slnx")))
            folder = folder.Parent;
        return System.IO.Path.Combine([folder?.FullName ?? ".", .. parts]);
    }
}
