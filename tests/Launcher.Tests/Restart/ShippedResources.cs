/*
 * Lets tests load the templates from the source tree rather than copies that could drift from
 * them. Use copies the named files into the engine's resource folder, so call it after the runtime
 * reset and before the code that loads them.
 */
using Zemba.Engine;

namespace Launcher.Tests.Restart;

/// <summary>Copies templates the Client ships into the test's resource folder, so tests run the shipped files.</summary>
internal static class ShippedResources
{
    /// <summary>
    /// The search runs at the first use and its result is shared by later calls.
    /// </summary>
    private static readonly Lazy<string> _folder = new(FindFolder);

    public static void Use(params string[] templateNames)
    {
        foreach (var name in templateNames)
        {
            var file = name + ".template.json";
            File.Copy(Path.Combine(_folder.Value, file), Path.Combine(AppPaths.ResourcesPath, file), overwrite: true);
        }
    }

    private static string FindFolder()
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file; the resource path is fixed relative to that folder.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zemba.slnx")))
                return Path.Combine(folder.FullName, "src", "Client", "Package", "Resources");
        }
        throw new InvalidOperationException("No Zemba.slnx above the test's folder.");
    }
}
