using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;

// ContentServer --content <folder> [--port <n>]: serves the folder under any root name, and the server list
// (at "/sso/", with a passing answer naming the root "r0"), until stopped.
var folder = "content";
var port = 8080;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content": folder = args[i + 1]; break;
        case "--port": port = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Usage: ContentServer --content <folder> [--port <n>]");
            return 2;
    }
}
var tree = new ContentTree(folder);
ContentServerHost? running = null;
var serverList = new ServerListScript(ServerListReply.Passing(() => [running!.RootAddress("r0")]));
await using var host = await ContentServerHost.StartAsync(port, routes => ContentService.Map(routes, tree), routes => ServerListService.Map(routes, serverList));
running = host;
Console.WriteLine($"Serving {Path.GetFullPath(folder)} at {host.RootAddress("<root>")}, the server list at {host.BaseAddress}sso/; Ctrl+C stops.");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
await stop.Task;
return 0;
