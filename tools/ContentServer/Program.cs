using Zemba.ContentServer;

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
await using var host = (await ContentServerHost.StartContentAndServerListAsync(new ContentTree(folder), "r0", port)).Host;
Console.WriteLine($"Serving {Path.GetFullPath(folder)} at {host.RootAddress("<root>")}, the server list at {host.BaseAddress}sso/; Ctrl+C stops.");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
await stop.Task;
return 0;
