using Zemba.Client;
using Zemba.Engine;
using Zemba.Engine.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.FromProcess(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

ClientPaths.Apply(options.PersistentDataPath);
// The desktop program plays an Android phone: the launcher takes its Android roads.
DeviceInfo.Platform = DevicePlatform.Android;

return new DesktopHost(options).Run(() => LauncherScene.Build());
