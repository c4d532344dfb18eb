using System.Runtime.InteropServices;
using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;
using Microsoft.AspNetCore.Routing;

ContentServerOptions options;
try
{
    options = ContentServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ContentServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ContentServerOptions.Usage);
    return 0;
}
if (options.ContentFolder is not null && ContentServerOptions.ContentFolderProblem(options.ContentFolder) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

// Ctrl+C and SIGTERM stop the server and end the program with 0; a second one ends it at once.
var stop = new TaskCompletionSource();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = !stop.Task.IsCompleted;
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

ContentServerHost? host = null;
var roots = options.Roots.Count > 0 ? options.Roots : null;
var script = new ServerListScript(ServerListReply.Passing(() => roots ?? [host!.RootAddress(ContentServerOptions.OwnRoot)]));
var routes = new List<Action<IEndpointRouteBuilder>> { r => ServerListService.Map(r, script) };
if (options.ContentFolder is not null)
    routes.Add(r => ContentService.Map(r, new ContentTree(options.ContentFolder)));
Action<string>? requestLog = options.Quiet ? null : Console.WriteLine;
try
{
    host = await ContentServerHost.StartAsync(options.Port, requestLog, [.. routes]);
}
catch (PortInUseException e)
{
    Console.Error.WriteLine($"{e.Message} Stop that program or choose another --port.");
    return 1;
}
await using (host)
{
    var named = roots is null ? $"its own root {host.RootAddress(ContentServerOptions.OwnRoot)}" : string.Join(", ", roots);
    Console.WriteLine(options.ContentFolder is null
        ? $"Serving the server list at {host.BaseAddress}sso/, naming {named}; Ctrl+C stops."
        : $"Serving {options.ContentFolder} at {host.RootAddress("<root>")} (any root name), the server list at {host.BaseAddress}sso/ naming {named}; Ctrl+C stops.");
    await stop.Task;
    Console.WriteLine("Stopping.");
}
return 0;
