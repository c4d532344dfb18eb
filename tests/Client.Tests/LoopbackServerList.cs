using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;

namespace Zemba.Client.Tests;

/// <summary>A passing server list on a free loopback port, named by the settings asset in use.</summary>
internal static class LoopbackServerList
{
    public static async Task<ContentServerHost> StartAsync()
    {
        var script = new ServerListScript(ServerListReply.Passing(() => ["http://127.0.0.1:1/r0/"]));
        var host = await ContentServerHost.StartAsync(0, routes => ServerListService.Map(routes, script));
        var settings = File.ReadAllText(Path.Combine(Engine.AppPaths.ResourcesPath, "RuntimeData.json"))
            .Replace("http://127.0.0.1:8181/sso/", host.BaseAddress + "sso/", StringComparison.Ordinal);
        RuntimeData.Use(RuntimeData.FromJson(settings));
        return host;
    }
}
