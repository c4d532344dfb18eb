/*
 * Tests that a server-list answer which never ends is cut off and treated as a failed query, not
 * read into memory without limit. A loopback server streams the endless body, the launcher runs
 * against its address, and a peak meter watches the managed memory meanwhile.
 */
using Launcher.Tests.Operators;

namespace Launcher.Tests.ServerList;

[Collection("Engine")]
public sealed class EndlessAnswerTests
{
    /// <summary>
    /// 256 shifted left by 20 bits is 268,435,456 bytes, or 256 MiB.
    /// </summary>
    private const long MemoryBound = 256L << 20;

    [Fact]
    public async Task Endless_server_list_answer_is_a_failed_query_within_the_listing_bound()
    {
        await using var web = await LoopbackWeb.StartAsync((context, server) => EndlessBody.Write(context, server.Stopping));
        await using var sso = await SSOFixture.StartAsync(web.Url("sso/"));
        using var peak = new ManagedMemoryPeak();

        // Also stops once the bound is passed, so a failure shows up in the assert below before
        // memory runs out.
        var run = SSOFixture.Run(sso.Launcher.CommunicateWithSSO(),
            until: () => sso.Launcher.CurrentPrompt is not null || peak.Rise > MemoryBound, maxFrames: 100_000);

        Assert.InRange(peak.Rise, 0, MemoryBound);
        Assert.False(run.IsDone);
        Assert.Equal("[HT-001] query sso failed", sso.Launcher.CurrentPrompt?.TextKey);
    }
}
