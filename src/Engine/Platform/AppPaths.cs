namespace Zemba.Engine;

/// <summary>The application's directories. The host sets them at start; tests point them at temporary folders.</summary>
public static class AppPaths
{
    /// <summary>Writable storage that survives restarts and updates.</summary>
    public static string PersistentDataPath { get; set; } = "";

    /// <summary>The application's own data directory.</summary>
    public static string DataPath { get; set; } = "";

    /// <summary>Files shipped inside the package, read as they are.</summary>
    public static string PackageAssetsPath { get; set; } = "";

    /// <summary>The package's resource folder, for loads by name.</summary>
    public static string ResourcesPath { get; set; } = "";

    /// <summary>Points every path into a new folder under <paramref name="root"/> and creates it.</summary>
    public static void UseRoot(string root)
    {
        PersistentDataPath = Path.Combine(root, "persistent");
        DataPath = Path.Combine(root, "data");
        PackageAssetsPath = Path.Combine(root, "package");
        ResourcesPath = Path.Combine(root, "resources");
        foreach (var path in new[] { PersistentDataPath, DataPath, PackageAssetsPath, ResourcesPath })
            Directory.CreateDirectory(path);
    }
}
