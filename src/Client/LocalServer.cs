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

    // Beside the player's data, not in the package: it is the server's side.
    public static string DefaultContentFolder => Path.GetFullPath(Path.Combine(AppPaths.PersistentDataPath, "..", "server-content"));

    /// <summary>Starts the server, or returns null (with the reason on the console) when the address is not a loopback one.</summary>
    public static async Task<ContentServerHost?> StartAsync(IReadOnlyList<string> serverListAddresses, string contentFolder)
    {
        if (serverListAddresses.Count == 0 || !Uri.TryCreate(serverListAddresses[0], UriKind.Absolute, out var address) || !address.IsLoopback)
        {
            EngineConsole.LogWarning("No local server: the first server-list address is not on this machine.");
            return null;
        }
        try
        {
            return (await StartAsync(address.Port, contentFolder)).Host;
        }
        catch (PortInUseException e)
        {
            EngineConsole.LogError($"The local server could not start: {e.Message} The launcher asks whatever answers there; "
                + "stop that program, or pass --no-local-server to use it on purpose.");
            return null;
        }
        catch (IOException e)
        {
            EngineConsole.LogError($"The local server could not listen at {address.Authority}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts the server at <paramref name="port"/> (0 for a free one), answering every query with the passing
    /// answer naming its root; the sample game's version 2 is written to an empty content folder.
    /// </summary>
    public static async Task<Running> StartAsync(int port, string contentFolder)
    {
        Directory.CreateDirectory(contentFolder);
        if (!Directory.EnumerateFileSystemEntries(contentFolder).Any())
            SamplePackage.WriteContent(contentFolder, SamplePackage.Version2());
        var tree = new ContentTree(contentFolder);
        var (host, script) = await ContentServerHost.StartContentAndServerListAsync(tree, ContentRoot, port);
        EngineConsole.Log($"Local server at {host.BaseAddress}: the server list at {host.BaseAddress}sso/, the content tree in {tree.Folder}");
        return new Running(host, script, tree);
    }

    /// <summary>A started server: the host, what its server list answers and what its content tree served.</summary>
    public sealed record Running(ContentServerHost Host, ServerListScript Script, ContentTree Tree);
}
