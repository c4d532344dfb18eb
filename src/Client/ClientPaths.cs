/*
 * Apply copies these locations into the engine's AppPaths, so it must run before code that reads
 * them, such as GameRenderer.Shaders.
 */
using Zemba.Engine;

namespace Zemba.Client;

/// <summary>Where the program keeps its files: the package beside the executable, player data per user.</summary>
internal static class ClientPaths
{
    public const string PackageFolder = "Package";

    public static string PackageRoot => Path.Combine(AppContext.BaseDirectory, PackageFolder);

    /// <summary>
    /// Without the Create option a missing system folder comes back as an empty string, leaving
    /// this path relative.
    /// </summary>
    public static string DefaultPersistentDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zemba", "persistent");

    public static void Apply(string? persistentDataOverride)
    {
        var package = PackageRoot;
        AppPaths.DataPath = package;
        AppPaths.ResourcesPath = Path.Combine(package, "Resources");
        AppPaths.PackageAssetsPath = Path.Combine(package, "Assets");
        // A relative override resolves against the current folder; only null selects the default.
        AppPaths.PersistentDataPath = Path.GetFullPath(persistentDataOverride ?? DefaultPersistentDataPath);
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
    }
}
