using System.Runtime.InteropServices;
using Zemba.ContentServer;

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
if (ContentServerOptions.ContentFolderProblem(options.ContentFolder) is { } problem)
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

ContentServerHost host;
try
{
    host = (await ContentServerHost.StartContentAndServerListAsync(new ContentTree(options.ContentFolder), "r0", options.Port)).Host;
}
catch (PortInUseException e)
{
    Console.Error.WriteLine($"{e.Message} Stop that program (a Client with its local server?) or choose another --port.");
    return 1;
}
await using (host)
{
    Console.WriteLine($"Serving {options.ContentFolder} at {host.RootAddress("<root>")} (any root name), the server list at {host.BaseAddress}sso/; Ctrl+C stops.");
    await stop.Task;
    Console.WriteLine("Stopping.");
}
return 0;
