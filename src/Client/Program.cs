using Zemba.Client;
using Zemba.Engine;
using Zemba.Engine.Desktop;

// Taken first, so that Ctrl+C during the start-up work ends the program as cleanly as later.
using var stop = new StopSignals();
var usage = ClientOptions.Usage;

ClientOptions client;
DesktopOptions options;
try
{
    (client, var rest) = ClientOptions.Parse(args, Environment.GetEnvironmentVariable);
    if (client.Help)
    {
        Console.WriteLine(usage);
        return 0;
    }
    options = DesktopOptions.FromProcess(rest);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

// The launcher's code and the window's drawing compile on background threads while the package, the server and
// the window are set up.
ZembaHybrid.LauncherWarmUp.StartBeforeFirstFrame(typeof(DesktopHost).Assembly, typeof(GameRenderer).Assembly,
    typeof(Zemba.Rendering.StandInShaders).Assembly, typeof(UICommon).Assembly);
// From here on the console's lines reach the terminal too, the local server's among the first.
EngineConsole.EchoToStandardOutput = true;
ClientPaths.Apply(options.PersistentDataPath);
// The desktop program plays an Android phone: the launcher takes its Android roads.
DeviceInfo.Platform = DevicePlatform.Android;

// The package ships in the program: a fresh build has it before the first run, whichever server answers.
SamplePackage.EnsurePackage(AppPaths.PackageAssetsPath);
if (client.ServerList is not null)
    LocalServer.AskServerListAt(client.ServerList);
if (client.LocalServer)
{
    // The default folder always offers the sample as this build made it.
    if (client.ContentFolder is null)
        SamplePackage.EnsureContent(LocalServer.DefaultContentFolder);
}
else
{
    EngineConsole.Log($"No local server: the launcher asks the server list at {string.Join(", ", RuntimeData.ServerSSOUrls)}");
}
await using var server = client.LocalServer
    ? await LocalServer.StartForLauncherAsync(client.Port, client.ContentFolder ?? LocalServer.DefaultContentFolder)
    : null;
if (client.LocalServer && server is null)
    return 1;
LauncherScene.Register();
GameSceneStart.Watch();
if (client.FrameRecord is not null)
    ClientFrameRecord.Start();
var host = new DesktopHost(options);
var exitCode = host.Run(() =>
{
    GameRenderer.Load();
    GameWarmUp.Run(host.RenderOutsideFrames);
    // What the warm-up's pictures did not use is built while the launcher shows.
    host.WarmUp(GameRenderer.Shaders());
    SceneLoader.Load(ZembaHybrid.HybridStart.SceneName);
}, stop.Token);
if (client.FrameRecord is not null)
{
    File.WriteAllText(client.FrameRecord, ClientFrameRecord.Stop(lastSavedScreenshot: options.TakesScreenshot && exitCode == 0));
    Console.WriteLine($"Frame record written to {Path.GetFullPath(client.FrameRecord)}");
}
return exitCode;
