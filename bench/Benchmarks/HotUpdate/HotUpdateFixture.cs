using Zemba.ContentServer;
using Zemba.Engine;
using Zemba.Packer;
using ZembaBuild;

namespace Zemba.Benchmarks.HotUpdate;

/// <summary>
/// Versions 1 and 2 of a 32 MiB code blob (the sample game plus a large metadata image whose bulk changes a
/// little between the versions), version 2 served with a patch from version 1 on a loopback content server.
/// </summary>
internal sealed class HotUpdateFixture : IAsyncDisposable
{
    public const string HybridId = "zmb_hybrid_bench";
    public const int BlobBytes = 32 << 20;

    private readonly string _contentFolder;
    private readonly ContentServerHost _server;

    private HotUpdateFixture(string contentFolder, ContentServerHost server, HotUpdatePack version1, HotUpdatePack version2)
    {
        _contentFolder = contentFolder;
        _server = server;
        Version1 = version1;
        Version2 = version2;
    }

    public static HotUpdateCipher Cipher { get; } = new(PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv);

    public HotUpdatePack Version1 { get; }

    public HotUpdatePack Version2 { get; }

    public byte[] InitialBundle { get; } = new BundleWriter().AddScene("InitialScene", """{ "roots": [ { "name": "Game" } ] }""").ToBytes();

    public string Root => _server.RootAddress("r0");

    /// <summary>The address of a served file, as the launcher builds it from the root.</summary>
    public string FileAddress(string file) => Root + HotUpdatePack.ContentFolder + "/" + HybridId + "/" + file;

    public static async Task<HotUpdateFixture> StartAsync()
    {
        var image = File.ReadAllBytes(typeof(ZembaHybrid.HybridManifest).Assembly.Location);
        var bulk = new byte[BlobBytes - image.Length - 64 * 1024];
        new Random(1).NextBytes(bulk);
        var version1 = HotUpdatePack.Build(new PackInput(1, [[.. image, .. bulk]], [GameAssembly("v1")], []), Cipher);

        // Version 2 changes a few kilobytes of every mebibyte, as a rebuilt game does.
        var random = new Random(2);
        for (var offset = 0; offset + 4096 < bulk.Length; offset += 1 << 20)
            random.NextBytes(bulk.AsSpan(offset, 4096));
        var version2 = HotUpdatePack.Build(new PackInput(2, [[.. image, .. bulk]], [GameAssembly("v2")], [version1.EncryptedBlob]), Cipher);

        var contentFolder = Directory.CreateTempSubdirectory("zemba-bench-content-").FullName;
        version2.WriteContent(contentFolder, HybridId);
        var server = await ContentServerHost.StartContentAsync(new ContentTree(contentFolder));
        return new HotUpdateFixture(contentFolder, server, version1, version2);
    }

    /// <summary>A fresh device: version 1 in the package and, consistent, in the local files.</summary>
    public void NewDevice()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, "RuntimeData.json"), $$"""{ "_hybridID": "{{HybridId}}", "_channel": "bench" }""");
        Version1.WritePackage(AppPaths.PackageAssetsPath, InitialBundle);
        File.WriteAllBytes(LocalManifest, Version1.EncryptedManifest);
        File.WriteAllBytes(LocalBlob, Version1.EncryptedBlob);
    }

    public static string LocalManifest => AppPaths.PersistentDataPath + "/" + HybridId + "_cli";

    public static string LocalBlob => AppPaths.PersistentDataPath + "/" + HybridId + "_cld";

    private static byte[] GameAssembly(string version) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SampleGame", version, "ZembaGame.dll"));

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_contentFolder, recursive: true);
    }
}
