using Launcher.Tests.HotUpdate;
using Zemba.Engine;
using Zemba.Packer;
using ZembaBuild;
using ZembaHybrid;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>The sample game packed as the Packer packs it: version 1 ships in the package, the server offers one of the others.</summary>
internal static class SamplePacks
{
    private static readonly HotUpdateCipher _cipher = new(PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv);

    private static readonly Lazy<HotUpdatePack> _version1 = new(() => HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], []), _cipher));

    public static HotUpdatePack Version1 => _version1.Value;

    /// <summary>Version 2 with a patch from version 1.</summary>
    public static HotUpdatePack Version2 => HotUpdatePack.Build(new PackInput(2, [], [SampleGame.Version2], [Version1.EncryptedBlob]), _cipher);

    /// <summary>Version 2 with no patch: a device on version 1 downloads the whole blob.</summary>
    public static HotUpdatePack Version2WithoutPatch => HotUpdatePack.Build(new PackInput(2, [], [SampleGame.Version2], []), _cipher);

    public static byte[] InitialBundle() =>
        new BundleWriter().AddScene(HybridSceneChanger.InitialSceneName, File.ReadAllText(SampleGame.InitialSceneFile)).ToBytes();
}
