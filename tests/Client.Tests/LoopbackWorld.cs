using Zemba.Engine;

namespace Zemba.Client.Tests;

/// <summary>
/// The Client's package with the sample game in a temporary folder, and the local server on a free loopback
/// port, named by the settings asset in use.
/// </summary>
internal static class LoopbackWorld
{
    public static async Task<LocalServer.Running> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-client-").FullName;
        AppPaths.PackageAssetsPath = Path.Combine(folder, "package");
        SamplePackage.EnsurePackage(AppPaths.PackageAssetsPath);
        var server = await LocalServer.StartAsync(0, Path.Combine(folder, "content"));
        var settings = File.ReadAllText(Path.Combine(AppPaths.ResourcesPath, "RuntimeData.json"))
            .Replace("http://127.0.0.1:8181/sso/", server.Host.BaseAddress + "sso/", StringComparison.Ordinal);
        RuntimeData.Use(RuntimeData.FromJson(settings));
        return server;
    }
}
