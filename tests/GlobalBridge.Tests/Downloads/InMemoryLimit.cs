namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>Puts package settings with this in-memory download limit in place, until the next engine reset.</summary>
internal static class InMemoryLimit
{
    public static void Use(long bytes) =>
        ZembaBuild.PackageSettings.Use(new ZembaBuild.PackageSettings("ZmbTestAesKey016", new byte[32], new byte[16], "") { LargestInMemoryDownloadBytes = bytes });
}
