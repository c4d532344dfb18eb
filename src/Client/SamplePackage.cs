using Zemba.Engine;
using Zemba.Packer;
using ZembaBuild;

namespace Zemba.Client;

/// <summary>
/// The sample game as the package ships it (version 1) and as the local server offers it (version 2, with a
/// patch from version 1), packed from the built game beside the program with the package's own cipher.
/// </summary>
internal static class SamplePackage
{
    public const string InitialSceneName = "InitialScene";

    public static string GameFolder => Path.Combine(AppContext.BaseDirectory, "SampleGame");

    public static byte[] Game(int version) => File.ReadAllBytes(Path.Combine(GameFolder, "v" + version, "ZembaGame.dll"));

    public const string MessageBoxTemplateName = "MessageBox.prefab";

    public static byte[] InitialBundle() => new BundleWriter()
        .AddScene(InitialSceneName, File.ReadAllText(Path.Combine(GameFolder, InitialSceneName + ".json")))
        .AddTemplate(MessageBoxTemplateName, File.ReadAllText(Path.Combine(GameFolder, MessageBoxTemplateName + ".json")))
        .ToBytes();

    private static HotUpdateCipher Cipher => new(PackageSettings.Current.HotUpdateKey, PackageSettings.Current.HotUpdateIv);

    public static HotUpdatePack Version1 => HotUpdatePack.Build(new PackInput(1, [], [Game(1)], []), Cipher);

    /// <summary>Version 2, with a patch from version 1 unless <paramref name="withPatch"/> is false.</summary>
    public static HotUpdatePack Version2(bool withPatch = true) =>
        HotUpdatePack.Build(new PackInput(2, [], [Game(2)], withPatch ? [Version1.EncryptedBlob] : []), Cipher);

    /// <summary>Writes the package's files into <paramref name="assetsFolder"/> unless this build's are there.</summary>
    public static void EnsurePackage(string assetsFolder) => EnsurePackage(assetsFolder, InitialBundle());

    /// <summary>
    /// Writes version 1 and <paramref name="initialBundle"/> as the package unless a package of the same inputs is
    /// there: a package that an earlier build wrote would otherwise keep that build's first scene and message box.
    /// </summary>
    internal static void EnsurePackage(string assetsFolder, byte[] initialBundle)
    {
        var settings = PackageSettings.Current;
        var stamp = HotUpdateCipher.Md5([.. Game(1), .. initialBundle, .. settings.HotUpdateKey, .. settings.HotUpdateIv]);
        var stampFile = StampFileOf(assetsFolder);
        if (File.Exists(Path.Combine(assetsFolder, "__zmbm")) && File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp)
            return;
        // Two Clients of one build may start at once: each writes aside and moves the files into place, so
        // neither reads a file that the other is half-way through writing.
        // Beside the folder, on the same disk, so that a move is a rename.
        var aside = Directory.CreateDirectory(Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsFolder)) + ".writing-" + Guid.NewGuid().ToString("N"));
        try
        {
            Version1.WritePackage(aside.FullName, initialBundle);
            File.WriteAllText(Path.Combine(aside.FullName, ".stamp"), stamp);
            Directory.CreateDirectory(assetsFolder);
            foreach (var file in Directory.EnumerateFiles(aside.FullName).Where(f => Path.GetFileName(f) != ".stamp"))
                File.Move(file, Path.Combine(assetsFolder, Path.GetFileName(file)), overwrite: true);
            File.Move(Path.Combine(aside.FullName, ".stamp"), stampFile, overwrite: true);
        }
        finally
        {
            aside.Delete(recursive: true);
        }
    }

    // Beside the folder, not in it: the folder holds only what the package ships.
    private static string StampFileOf(string folder) => Path.TrimEndingDirectorySeparator(folder) + ".sample-stamp";

    /// <summary>The sample game's own files beside its hot-update files on a content server (its news), which the game downloads.</summary>
    public static string GameFilesFolder => Path.Combine(GameFolder, "Content");

    /// <summary>Writes the content that the server offers below <paramref name="contentRoot"/>.</summary>
    public static void WriteContent(string contentRoot, HotUpdatePack pack)
    {
        pack.WriteContent(contentRoot, RuntimeData.HybridID);
        WriteGameFiles(contentRoot);
    }

    /// <summary>Writes the game's own files; content written by earlier builds may lack them.</summary>
    public static void WriteGameFiles(string contentRoot) => HotUpdatePack.CopyFiles(GameFilesFolder, contentRoot);

    /// <summary>Writes version 2 below <paramref name="contentRoot"/> unless this build's is there already.</summary>
    public static void EnsureContent(string contentRoot)
    {
        // Packing runs bsdiff: a stamp of the packing's inputs spares it on every start of an unchanged build. It
        // lies beside the served folder, not in it, since it is derived from the keys.
        WriteGameFiles(contentRoot);
        var stampFile = StampFileOf(contentRoot);
        var settings = PackageSettings.Current;
        var stamp = HotUpdateCipher.Md5([.. Game(1), .. Game(2), .. settings.HotUpdateKey, .. settings.HotUpdateIv,
            .. System.Text.Encoding.UTF8.GetBytes(RuntimeData.HybridID)]);
        if (File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp)
            return;
        WriteContent(contentRoot, Version2());
        File.WriteAllText(stampFile, stamp);
    }
}
