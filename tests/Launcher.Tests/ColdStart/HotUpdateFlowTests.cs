using System.Globalization;
using System.Text;
using Zemba.ContentServer;
using Zemba.Engine;
using Zemba.Packer;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

[Collection("Engine")]
public sealed class HotUpdateFlowTests
{
    [Fact]
    public async Task First_start_installs_the_package_pair_and_enters_the_game_it_holds()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version1);

        Assert.True(world.ColdStart());

        world.AssertLocalPairIs(HotUpdateWorld.Version1);
        Assert.Equal(1, HotUpdateWorld.LoadedGameVersion);
        Assert.Equal(1, HotUpdateWorld.GameEntryStarts);
        Assert.False(world.Requested("r0", "h"));
        Assert.Empty(world.Prompts);
        Assert.Null(SceneObject.Find(HybridSceneChanger.ObjectName));
    }

    [Fact]
    public async Task Consistent_local_pair_is_left_alone()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        world.PlaceLocalPair(HotUpdateWorld.Version2);

        Assert.True(world.ColdStart());

        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Equal(["r0/csharp_res/android/zmb_hybrid_test/m"], world.Tree.Requests);
    }

    [Fact]
    public async Task Update_from_version_1_to_2_goes_by_the_patch_and_the_game_runs_the_new_code()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);

        Assert.True(world.ColdStart());

        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.True(world.Requested("r0", "patch/" + HotUpdateWorld.Version1.Manifest.HashOut));
        Assert.False(world.Requested("r0", "h"));
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Equal(1, HotUpdateWorld.GameEntryStarts);
        Assert.Empty(world.Prompts);
    }

    [Fact]
    public async Task Deleted_local_blob_is_recovered_from_the_package_then_updated()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        world.PlaceLocalPair(HotUpdateWorld.Version2);
        File.Delete(world.LocalBlob);

        Assert.True(world.ColdStart());

        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("garbage", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public async Task Unreadable_local_manifest_counts_as_missing_and_the_package_copy_is_taken(string name, byte[] manifest)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version1);
        world.PlaceLocalPair(HotUpdateWorld.Version1);
        File.WriteAllBytes(world.LocalManifest, manifest);

        Assert.True(world.ColdStart(), name);

        world.AssertLocalPairIs(HotUpdateWorld.Version1);
        Assert.Empty(world.Prompts);
    }

    [Theory]
    [InlineData("empty list", "")]
    [InlineData("another source length", "{0}@-@{2}@-@{3}@-@{4}")]
    [InlineData("lower-case source hash", "{5}@-@{1}@-@{3}@-@{4}")]
    [InlineData("patch length not a number", "{0}@-@{1}@-@{3}@-@many")]
    [InlineData("patch length zero", "{0}@-@{1}@-@{3}@-@0")]
    [InlineData("three fields", "{0}@-@{1}@-@{3}")]
    [InlineData("empty patch hash", "{0}@-@{1}@-@@-@{4}")]
    [InlineData("lower-case patch hash", "{0}@-@{1}@-@{6}@-@{4}")]
    [InlineData("short patch hash", "{0}@-@{1}@-@ABC@-@{4}")]
    [InlineData("patch length with a plus", "{0}@-@{1}@-@{3}@-@+{4}")]
    [InlineData("patch length with spaces", "{0}@-@{1}@-@{3}@-@ {4} ")]
    public async Task Without_a_usable_patch_line_for_the_local_blob_the_whole_blob_is_downloaded(string name, string line)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        var source = HotUpdateWorld.Version1.Manifest;
        var patch = HotUpdateWorld.Version2.Patches[0];
        File.WriteAllText(Path.Combine(world.ContentFolder, "patch", "__list"),
            string.Format(CultureInfo.InvariantCulture, line, source.HashOut, source.LengthOut, source.LengthOut + 16, patch.PatchHash,
                patch.EncryptedPatch.Length, source.HashOut!.ToLowerInvariant(), patch.PatchHash.ToLowerInvariant()), new UTF8Encoding(false));

        Assert.True(world.ColdStart(), name);

        Assert.True(world.Requested("r0", "h"), name);
        Assert.False(world.Requested("r0", "patch/" + source.HashOut), name);
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Empty(world.Prompts);
    }

    [Theory]
    [InlineData(ContentFault.NotFound)]
    [InlineData(ContentFault.Truncated)]
    [InlineData(ContentFault.Corrupted)]
    public async Task Manifest_the_first_root_cannot_give_is_read_from_the_next_which_then_serves_the_rest(ContentFault fault)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        world.Tree.SetFault("r0", fault);

        Assert.True(world.ColdStart());

        Assert.True(world.Requested("r0", "m"));
        Assert.True(world.Requested("r1", "patch/" + HotUpdateWorld.Version1.Manifest.HashOut));
        Assert.DoesNotContain(world.Tree.Requests, r => r.StartsWith("r0/", StringComparison.Ordinal) && !r.EndsWith("/m", StringComparison.Ordinal));
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Empty(world.Prompts);
    }

    [Theory]
    [InlineData(ContentFault.NotFound, "/m", "[HT-004] read secondary m failed")]
    [InlineData(ContentFault.Corrupted, "/m", "[HT-005] check part2 m failed")]
    public async Task Step_that_fails_on_every_root_shows_its_retry_box_and_goes_on_once_the_servers_are_back(
        ContentFault fault, string path, string error)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        path = path.Replace("{patch}", "/patch/" + HotUpdateWorld.Version1.Manifest.HashOut, StringComparison.Ordinal);
        world.Tree.SetFault("r0", fault, path);
        world.Tree.SetFault("r1", fault, path);
        world.OnPrompt = _ => world.Tree.ClearFaults();

        Assert.True(world.ColdStart());

        Assert.Equal([error], world.Prompts);
        Assert.False(world.Requested("r0", "h"));
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }

    // What a patch would have spared, the whole blob still gives: no box for the patch list or the patch.
    [Theory]
    [InlineData(ContentFault.NotFound, "/patch/__list")]
    [InlineData(ContentFault.NotFound, "{patch}")]
    [InlineData(ContentFault.Truncated, "{patch}")]
    [InlineData(ContentFault.Corrupted, "{patch}")]
    public async Task Patch_list_or_patch_that_no_root_gives_falls_back_to_the_full_download(ContentFault fault, string path)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        path = path.Replace("{patch}", "/patch/" + HotUpdateWorld.Version1.Manifest.HashOut, StringComparison.Ordinal);
        world.Tree.SetFault("r0", fault, path);
        world.Tree.SetFault("r1", fault, path);

        Assert.True(world.ColdStart());

        Assert.Empty(world.Prompts);
        Assert.True(world.Requested("r0", "h"));
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }

    [Theory]
    [InlineData(ContentFault.NotFound)]
    [InlineData(ContentFault.Truncated)]
    [InlineData(ContentFault.Corrupted)]
    public async Task Blob_the_manifest_root_cannot_give_is_fetched_from_the_next_root(ContentFault fault)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        File.WriteAllText(Path.Combine(world.ContentFolder, "patch", "__list"), "", new UTF8Encoding(false));
        world.Tree.SetFault("r0", fault, "/h");

        Assert.True(world.ColdStart());

        Assert.Empty(world.Prompts);
        Assert.True(world.Requested("r0", "h"));
        Assert.True(world.Requested("r1", "h"));
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }

    [Fact]
    public async Task Blob_that_no_root_gives_shows_its_retry_box_and_goes_on_once_the_servers_are_back()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        File.WriteAllText(Path.Combine(world.ContentFolder, "patch", "__list"), "", new UTF8Encoding(false));
        world.Tree.SetFault("r0", ContentFault.Corrupted, "/h");
        world.Tree.SetFault("r1", ContentFault.NotFound, "/h");
        world.OnPrompt = _ => world.Tree.ClearFaults();

        Assert.True(world.ColdStart());

        Assert.Equal(["[HT-011] read part2 h failed"], world.Prompts);
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
    }

    // The blob's hash proves its bytes; a plain length listed one off must not leave the pair unloadable.
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public async Task Manifest_whose_plain_length_is_one_off_loads_on_this_start_and_the_next(int offBy)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        var real = HotUpdateWorld.Version2.Manifest;
        var manifest = new HybridManifest(real.LengthIn + offBy, real.HashIn, real.LengthOut, real.HashOut, real.Version, real.MetaItems, real.DataItems);
        var served = HotUpdateWorld.FixtureCipher.Encrypt(ChangeList.BinarySerializer.ConvertToBytes(manifest)!);
        File.WriteAllBytes(Path.Combine(world.ContentFolder, "m"), served);

        Assert.True(world.ColdStart());
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Equal(served, File.ReadAllBytes(world.LocalManifest));

        world.NewProcess();
        Assert.True(world.ColdStart());
        Assert.Equal(HotUpdateWorld.Version2.EncryptedBlob, File.ReadAllBytes(world.LocalBlob));
        Assert.Empty(world.Prompts);
    }

    [Fact]
    public async Task Launcher_log_lines_write_numbers_alike_in_every_culture()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        File.WriteAllText(Path.Combine(world.ContentFolder, "patch", "__list"), "", new UTF8Encoding(false));
        var culture = CultureInfo.CurrentCulture;
        // Decimal comma and a minus sign of its own.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Logger.SetDebug(true);
            using var console = EngineConsole.Capture();

            Assert.True(world.ColdStart());

            var lines = console.Texts.Where(t => t.StartsWith("[HybridStart]", StringComparison.Ordinal)).ToArray();
            Assert.Contains(lines, l => l.Contains("patchLines.Length=-1", StringComparison.Ordinal));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"\d\.\d\dms"));
            Assert.DoesNotContain(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"\d,\d\dms") || l.Contains('\u2212'));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    public static TheoryData<string, byte[], string> BadPatches => new()
    {
        // Well-formed, listed with its own hash and length, but it rebuilds the wrong blob.
        { "wrong result", HotUpdateWorld.FixtureCipher.Encrypt(Bsdiff.Diff(HotUpdateWorld.Version1.PlainBlob, [.. HotUpdateWorld.Version2.PlainBlob, 0])), "[HT-009] apply part2 p failed" },
        { "not a patch", HotUpdateWorld.FixtureCipher.Encrypt(Encoding.UTF8.GetBytes("BSDIFF40 but nothing after it")), "[HT-009] apply part2 p failed" },
        { "does not decrypt", new byte[47], "[HT-008] check part2 p failed" },
    };

    // The batch that failed is reported like any failed batch, though no box follows it.
    [Theory]
    [MemberData(nameof(BadPatches))]
    public async Task Listed_patch_that_cannot_give_the_new_blob_falls_back_to_the_full_download(string name, byte[] patch, string reported)
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        var source = HotUpdateWorld.Version1.Manifest;
        File.WriteAllBytes(Path.Combine(world.ContentFolder, "patch", source.HashOut!), patch);
        File.WriteAllText(Path.Combine(world.ContentFolder, "patch", "__list"),
            new PatchEntry(source.HashOut!, source.LengthOut, patch).ListLine + "\n", new UTF8Encoding(false));

        Assert.True(world.ColdStart(), name);

        Assert.True(world.Requested("r0", "patch/" + source.HashOut), name);
        Assert.True(world.Requested("r0", "h"), name);
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Empty(world.Prompts);
        Assert.Contains(HotUpdateWorld.ErrorReports, report => report.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Crash_between_storing_the_manifest_and_the_blob_leaves_a_pair_the_next_start_repairs()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        HybridStart.BetweenManifestAndBlobForTests = () => throw new InvalidOperationException("power cut");
        using (EngineConsole.Capture())
            Assert.False(world.ColdStart(maxFrames: 3_000));
        Assert.Equal(HotUpdateWorld.Version2.EncryptedManifest, File.ReadAllBytes(world.LocalManifest));
        Assert.Equal(HotUpdateWorld.Version1.EncryptedBlob, File.ReadAllBytes(world.LocalBlob));

        world.NewProcess();
        HybridStart.BetweenManifestAndBlobForTests = null;
        Assert.True(world.ColdStart());

        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }

    [Fact]
    public async Task Second_metadata_image_for_an_assembly_already_covered_is_accepted()
    {
        var image = File.ReadAllBytes(typeof(HybridManifest).Assembly.Location);
        var pack = HotUpdatePack.Build(new PackInput(3, [image, image], [SampleGame.Version2], []), HotUpdateWorld.FixtureCipher);
        await using var world = await HotUpdateWorld.StartAsync(pack);

        Assert.True(world.ColdStart());

        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
        Assert.Empty(world.Prompts);
    }

    [Fact]
    public async Task Code_item_that_keeps_failing_to_load_shows_the_retry_box_after_three_tries()
    {
        // Served and stored like any update, but its metadata image is four bytes that are not an image.
        var broken = HotUpdatePack.Build(new PackInput(3, [[1, 2, 3, 4]], [SampleGame.Version1], []), HotUpdateWorld.FixtureCipher);
        await using var world = await HotUpdateWorld.StartAsync(broken);

        Assert.False(world.ColdStart(maxFrames: 2_000));

        Assert.Contains("[HT-016] load part1 failed", world.Prompts);
        Assert.Empty(CodeLoader.LoadedAssemblies);
    }
}
