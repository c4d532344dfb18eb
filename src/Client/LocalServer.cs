using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;

namespace Zemba.Client;

/// <summary>
/// The content server and the server list in this process, on a loopback port, answering every query with a
/// passing answer that names its one root; the launcher is pointed at it.
/// </summary>
internal static class LocalServer
{
    public const string ContentRoot = "r0";

    public const string ContentFolderName = "server-content";

    // In the player's data folder: each data folder, and so each Client run beside another, has its own.
    public static string DefaultContentFolder => Path.Combine(AppPaths.PersistentDataPath, ContentFolderName);

    /// <summary>
    /// Starts the server at <paramref name="port"/> (0 for a free one) and makes it the launcher's server list;
    /// returns null, with the reason on the console, when it cannot listen there.
    /// </summary>
    public static async Task<ContentServerHost?> StartForLauncherAsync(int port, string contentFolder)
    {
        try
        {
            var host = (await StartAsync(port, contentFolder)).Host;
            AskServerListAt(host.BaseAddress + "sso/");
            return host;
        }
        catch (PortInUseException e)
        {
            EngineConsole.LogError($"The local server could not start: {e.Message} Leave --port out for a free port, or stop that program.");
            return null;
        }
        catch (IOException e)
        {
            EngineConsole.LogError($"The local server could not listen at port {port}: {e.Message}");
            return null;
        }
    }

    /// <summary>Makes the launcher ask the server list at <paramref name="address"/> instead of the settings asset's addresses.</summary>
    public static void AskServerListAt(string address)
    {
        var addresses = RuntimeData.ServerSSOUrls;
        addresses.Clear();
        addresses.Add(address);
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
