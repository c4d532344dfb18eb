using System.Text;
using ChangeList;
using ZembaHybrid;

namespace Zemba.Packer;

/// <summary>What goes into one version of the game's hot-update files.</summary>
internal sealed record PackInput(
    int Version,
    IReadOnlyList<byte[]> MetadataImages,
    IReadOnlyList<byte[]> Assemblies,
    IReadOnlyList<byte[]> PreviousEncryptedBlobs);

/// <summary>One patch from an earlier encrypted blob to this version's plain blob.</summary>
internal sealed record PatchEntry(string SourceHashOut, int SourceLengthOut, byte[] EncryptedPatch)
{
    public string PatchHash => HotUpdateCipher.Md5(EncryptedPatch);

    public string ListLine => string.Join("@-@", SourceHashOut, SourceLengthOut, PatchHash, EncryptedPatch.Length);
}

/// <summary>
/// One version's hot-update files: the plain blob (metadata images, then assemblies, each item a range of it),
/// its manifest, both encrypted, and one patch per earlier version.
/// </summary>
internal sealed class HotUpdatePack
{
    public const string ContentFolder = "csharp_res/android";

    private HotUpdatePack(HybridManifest manifest, byte[] plainBlob, byte[] encryptedBlob, byte[] encryptedManifest, IReadOnlyList<PatchEntry> patches)
    {
        Manifest = manifest;
        PlainBlob = plainBlob;
        EncryptedBlob = encryptedBlob;
        EncryptedManifest = encryptedManifest;
        Patches = patches;
    }

    public HybridManifest Manifest { get; }
    public byte[] PlainBlob { get; }
    public byte[] EncryptedBlob { get; }
    public byte[] EncryptedManifest { get; }
    public IReadOnlyList<PatchEntry> Patches { get; }

    public string PatchList => string.Concat(Patches.Select(p => p.ListLine + "\n"));

    public static HotUpdatePack Build(PackInput input, HotUpdateCipher cipher)
    {
        using var blob = new MemoryStream();
        var metaItems = input.MetadataImages.Select(image => Append(blob, image)).ToArray();
        var dataItems = input.Assemblies.Select(image => Append(blob, image)).ToArray();
        var plain = blob.ToArray();
        var encrypted = cipher.Encrypt(plain);
        var manifest = new HybridManifest(plain.Length, HotUpdateCipher.Md5(plain), encrypted.Length, HotUpdateCipher.Md5(encrypted),
            input.Version, metaItems, dataItems);
        var manifestBytes = BinarySerializer.ConvertToBytes(manifest) ?? throw new InvalidOperationException("The manifest could not be written.");

        var patches = new List<PatchEntry>();
        foreach (var previous in input.PreviousEncryptedBlobs.DistinctBy(HotUpdateCipher.Md5))
        {
            var previousHash = HotUpdateCipher.Md5(previous);
            if (previousHash == manifest.HashOut)
                continue;
            var patch = Bsdiff.Diff(cipher.Decrypt(previous), plain);
            patches.Add(new PatchEntry(previousHash, previous.Length, cipher.Encrypt(patch)));
        }
        return new HotUpdatePack(manifest, plain, encrypted, cipher.Encrypt(manifestBytes), patches);
    }

    /// <summary>Writes the package's manifest "__zmbm", blob "__zmbh" and first-scene bundle into the folder.</summary>
    public void WritePackage(string folder, byte[] initialBundle)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "__zmbm"), EncryptedManifest);
        File.WriteAllBytes(Path.Combine(folder, "__zmbh"), EncryptedBlob);
        File.WriteAllBytes(Path.Combine(folder, "hybrid_initial.zmbbundle"), initialBundle);
    }

    /// <summary>Writes the content tree below <paramref name="root"/>: csharp_res/android/id/m, h, patch/__list and the patches.</summary>
    public string WriteContent(string root, string hybridId)
    {
        var folder = Path.Combine(root, ContentFolder, hybridId);
        var patchFolder = Path.Combine(folder, "patch");
        Directory.CreateDirectory(patchFolder);
        File.WriteAllBytes(Path.Combine(folder, "m"), EncryptedManifest);
        File.WriteAllBytes(Path.Combine(folder, "h"), EncryptedBlob);
        foreach (var patch in Patches)
            File.WriteAllBytes(Path.Combine(patchFolder, patch.SourceHashOut), patch.EncryptedPatch);
        File.WriteAllText(Path.Combine(patchFolder, "__list"), PatchList, new UTF8Encoding(false));
        return folder;
    }

    /// <summary>
    /// Copies every file below <paramref name="source"/> to the same place below <paramref name="root"/>: the
    /// game's own files that lie beside the hot-update files on a content server. Returns how many were copied.
    /// </summary>
    public static int CopyFiles(string source, string root)
    {
        if (!Directory.Exists(source))
            throw new DirectoryNotFoundException($"The folder {Path.GetFullPath(source)} does not exist.");
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
            count++;
        }
        return count;
    }

    private static HybridManifestItem Append(MemoryStream blob, byte[] image)
    {
        var item = new HybridManifestItem(checked((int)blob.Length), image.Length);
        blob.Write(image);
        return item;
    }
}
