using Launcher.Tests.Operators;
using Zemba.Packer;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

/// <summary>What a content server that lies or never stops can make the cold start do: memory, boxes, reports.</summary>
[Collection("Engine")]
public sealed class HostileContentTests
{
    private const long MemoryBound = 256L << 20;

    // A root that serves the world's files, but one of them without end.
    private static async Task<LoopbackWeb> EndlessAt(HotUpdateWorld world, string endless) =>
        await LoopbackWeb.StartAsync(async (context, web) =>
        {
            var name = context.Request.Path.Value!.Split(HotUpdateWorld.HybridId + "/", 2) is [_, var rest] ? rest : "";
            var file = Path.Combine(world.ContentFolder, name);
            if (name == endless)
                await EndlessBody.Write(context, web.Stopping);
            else if (name.Length > 0 && File.Exists(file))
                await LoopbackWeb.Reply(context, 200, await File.ReadAllBytesAsync(file));
            else
                context.Response.StatusCode = 404;
        });

    [Fact]
    public async Task Endless_manifest_is_a_failed_read_within_the_listing_bound()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        await using var web = await EndlessAt(world, "m");
        world.Roots = [web.Url("x/")];
        using var peak = new ManagedMemoryPeak();

        var entered = world.ColdStart(() => world.Prompts.Count >= 2 || peak.Rise > MemoryBound);

        Assert.False(entered);
        Assert.InRange(peak.Rise, 0, MemoryBound);
        Assert.Equal(["[HT-004] read secondary m failed", "[HT-004] read secondary m failed"], world.Prompts);
    }

    [Fact]
    public async Task Endless_patch_list_is_reported_and_the_whole_blob_serves_within_the_listing_bound()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        await using var web = await EndlessAt(world, "patch/__list");
        world.Roots = [web.Url("x/")];
        using var peak = new ManagedMemoryPeak();

        Assert.True(world.ColdStart(() => peak.Rise > MemoryBound));

        Assert.InRange(peak.Rise, 0, MemoryBound);
        Assert.Empty(world.Prompts);
        Assert.Contains(HotUpdateWorld.ErrorReports, report => report.Contains("[HT-006] read part2 p list failed", StringComparison.Ordinal));
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
    }

    // A blob changed after the preparation fails its hash on the patch road; the whole blob replaces it.
    [Fact]
    public async Task Local_blob_changed_after_the_preparation_is_reported_and_replaced_by_the_whole_blob()
    {
        await using var world = await HotUpdateWorld.StartAsync(HotUpdateWorld.Version2);
        world.AfterPrepare = () =>
        {
            var bytes = File.ReadAllBytes(world.LocalBlob);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(world.LocalBlob, bytes);
        };

        Assert.True(world.ColdStart());

        Assert.Empty(world.Prompts);
        Assert.True(world.Requested("r0", "h"));
        Assert.Contains(HotUpdateWorld.ErrorReports, report => report.Contains("[HT-014] read part1 failed", StringComparison.Ordinal));
        world.AssertLocalPairIs(HotUpdateWorld.Version2);
        Assert.Equal(2, HotUpdateWorld.LoadedGameVersion);
    }
}
