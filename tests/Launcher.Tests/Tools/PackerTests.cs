/*
 * Checks the packer from the outside: it builds packs from sample images, decrypts the results and
 * compares them with the inputs and the manifest. A pack holds an encrypted blob, an encrypted
 * manifest describing it, and patches from earlier blobs, which are passed in encrypted form as
 * the last PackInput argument. The tests build version 1 first and feed its encrypted blob into
 * the next build. File output goes to temporary folders that are removed even when an assertion
 * fails.
 */
using System.Diagnostics;
using ChangeList;
using Zemba.Packer;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

public sealed class PackerTests
{
    /// <summary>
    /// The packer and the checks share this key and IV, so whatever Build encrypts can be decrypted
    /// here.
    /// </summary>
    private static readonly HotUpdateCipher Cipher = new(PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv);

    [Fact]
    public void Manifest_names_each_image_by_its_range_of_the_plain_blob()
    {
        byte[] meta = [1, 2, 3];
        var pack = HotUpdatePack.Build(new PackInput(4, [meta], [SampleGame.Version1], []), Cipher);

        // The manifest is encrypted separately from the blob and must be decrypted before it can
        // be deserialised.
        var manifest = BinarySerializer.ConvertFromBytes<HybridManifest>(Cipher.Decrypt(pack.EncryptedManifest))!;
        var plain = Cipher.Decrypt(pack.EncryptedBlob);
        // LengthIn and HashIn describe the plain blob, LengthOut and HashOut the encrypted one.
        // Item ranges refer to the plain blob, so slicing the encrypted bytes would give garbage.
        Assert.Equal((plain.Length, HotUpdateCipher.Md5(plain)), (manifest.LengthIn, manifest.HashIn));
        Assert.Equal((pack.EncryptedBlob.Length, HotUpdateCipher.Md5(pack.EncryptedBlob)), (manifest.LengthOut, manifest.HashOut));
        Assert.Equal(4, manifest.Version);
        Assert.Equal(meta, Slice(plain, manifest.MetaItems![0]!));
        Assert.Equal(SampleGame.Version1, Slice(plain, manifest.DataItems![0]!));
        Assert.True(manifest.IsComplete);
    }

    /// <summary>
    /// Bspatch starts the external bspatch program, so this test depends on that tool.
    /// </summary>
    [ToolFact("bspatch")]
    public void Patch_from_an_earlier_blob_rebuilds_the_new_plain_blob_and_is_listed_under_the_old_hash()
    {
        var v1 = HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], []), Cipher);
        var v2 = HotUpdatePack.Build(new PackInput(2, [], [SampleGame.Version2], [v1.EncryptedBlob]), Cipher);

        var patch = Assert.Single(v2.Patches);
        Assert.Equal(HotUpdateCipher.Md5(v1.EncryptedBlob), patch.SourceHashOut);
        // One line per patch: hash and length of the old encrypted blob, then hash and length of
        // the encrypted patch, joined by @-@ and ended by a newline.
        Assert.Equal($"{v1.Manifest.HashOut}@-@{v1.Manifest.LengthOut}@-@{HotUpdateCipher.Md5(patch.EncryptedPatch)}@-@{patch.EncryptedPatch.Length}\n", v2.PatchList);
        // The patch works between plain blobs, so it is decrypted first and applied to the plain
        // version 1, not to its encrypted form.
        Assert.Equal(v2.PlainBlob, Bspatch(v1.PlainBlob, Cipher.Decrypt(patch.EncryptedPatch)));
    }

    [Fact]
    public void Package_and_content_tree_hold_the_files_under_their_names()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-pack-").FullName;
        try
        {
            var v1 = HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], []), Cipher);
            var v2 = HotUpdatePack.Build(new PackInput(2, [], [SampleGame.Version2], [v1.EncryptedBlob]), Cipher);

            v1.WritePackage(Path.Combine(folder, "package"), [9, 9]);
            var content = v2.WriteContent(Path.Combine(folder, "content"), "hot01");

            Assert.Equal(v1.EncryptedManifest, File.ReadAllBytes(Path.Combine(folder, "package", "__zmbm")));
            Assert.Equal(v1.EncryptedBlob, File.ReadAllBytes(Path.Combine(folder, "package", "__zmbh")));
            Assert.Equal([9, 9], File.ReadAllBytes(Path.Combine(folder, "package", "hybrid_initial.zmbbundle")));
            // WriteContent returns the nested folder it filled, not the folder passed in.
            Assert.Equal(Path.Combine(folder, "content", "csharp_res", "android", "hot01"), content);
            Assert.Equal(v2.EncryptedManifest, File.ReadAllBytes(Path.Combine(content, "m")));
            Assert.Equal(v2.EncryptedBlob, File.ReadAllBytes(Path.Combine(content, "h")));
            Assert.Equal(v2.PatchList, File.ReadAllText(Path.Combine(content, "patch", "__list")));
            // Each patch file is named after the encrypted hash of the blob it starts from, so a
            // client can find it from the blob it already has.
            Assert.True(File.Exists(Path.Combine(content, "patch", v1.Manifest.HashOut!)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Same_version_as_an_earlier_blob_gets_no_patch()
    {
        var v1 = HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], []), Cipher);

        // The earlier blob has the same version and image as the new one, so there is nothing to
        // patch from.
        var again = HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], [v1.EncryptedBlob]), Cipher);

        Assert.Empty(again.Patches);
        Assert.Equal("", again.PatchList);
    }

    /// <summary>
    /// Start is an offset and the range end is exclusive: Start 3 and Length 2 take bytes 3 and 4.
    /// A range past the blob's end throws and fails the test.
    /// </summary>
    private static byte[] Slice(byte[] blob, HybridManifestItem item) => blob[item.Start..(item.Start + item.Length)];

    private static byte[] Bspatch(byte[] old, byte[] patch)
    {
        var folder = Directory.CreateTempSubdirectory("zemba-bspatch-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "old"), old);
            File.WriteAllBytes(Path.Combine(folder, "patch"), patch);
            // The tool expects old file, new file, patch file, in that order, and creates the new
            // file itself.
            using var process = Process.Start("bspatch", [Path.Combine(folder, "old"), Path.Combine(folder, "new"), Path.Combine(folder, "patch")]);
            // ExitCode can be read only after the process has ended, and the output file is
            // complete only then.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            return File.ReadAllBytes(Path.Combine(folder, "new"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
