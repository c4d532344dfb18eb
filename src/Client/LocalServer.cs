using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;

namespace Zemba.Client;

/// <summary>
/// The content server and the server list in this process, on the loopback port that the settings asset's
/// first server-list address names, answering every query with a passing answer that names its one root.
/// </summary>
internal static class LocalServer
{
    public const string ContentRoot = "r0";

    public static string DefaultContentFolder => Path.Combine(ClientPaths.PackageRoot, "Content");

    /// <summary>Starts the server, or returns null (with the reason on the console) when the address is not a loopback one.</summary>
    public static async Task<ContentServerHost?> StartAsync(IReadOnlyList<string> serverListAddresses, string contentFolder)
    {
        if (serverListAddresses.Count == 0 || !Uri.TryCreate(serverListAddresses[0], UriKind.Absolute, out var address) || !address.IsLoopback)
        {
            EngineConsole.LogWarning("No local server: the first server-list address is not on this machine.");
            return null;
        }
        Directory.CreateDirectory(contentFolder);
        var tree = new ContentTree(contentFolder);
        ContentServerHost? host = null;
        var script = new ServerListScript(ServerListReply.Passing(() => [host!.RootAddress(ContentRoot)]));
        try
        {
            host = await ContentServerHost.StartAsync(address.Port,
                routes => ContentService.Map(routes, tree),
                routes => ServerListService.Map(routes, script));
        }
        catch (IOException e)
        {
            EngineConsole.LogError($"The local server could not listen at {address.Authority}: {e.Message}");
            return null;
        }
        EngineConsole.Log($"Local server at {host.BaseAddress}, content {contentFolder}");
        return host;
    }
}
