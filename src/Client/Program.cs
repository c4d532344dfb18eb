using Zemba.Client;
using Zemba.Engine;
using Zemba.Engine.Desktop;

ClientOptions client;
DesktopOptions options;
try
{
    (client, var rest) = ClientOptions.Parse(args, Environment.GetEnvironmentVariable);
    options = DesktopOptions.FromProcess(rest);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

ClientPaths.Apply(options.PersistentDataPath);
// The desktop program plays an Android phone: the launcher takes its Android roads.
DeviceInfo.Platform = DevicePlatform.Android;

if (client.LocalServer)
{
    SamplePackage.EnsurePackage(AppPaths.PackageAssetsPath);
    // The default folder always offers the sample as this build made it.
    if (client.ContentFolder is null)
        SamplePackage.EnsureContent(LocalServer.DefaultContentFolder);
}
await using var server = client.LocalServer
    ? await LocalServer.StartAsync(RuntimeData.ServerSSOUrls, client.ContentFolder ?? LocalServer.DefaultContentFolder)
    : null;
LauncherScene.Register();
return new DesktopHost(options).Run(() =>
{
    GameRenderer.Load();
    SceneLoader.Load(ZembaHybrid.HybridStart.SceneName);
});
