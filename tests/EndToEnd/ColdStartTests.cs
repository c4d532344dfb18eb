using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Zemba.EndToEnd;

/// <summary>The whole cold start in one process, from the first frame to the game's first scene, on each update road.</summary>
public sealed partial class ColdStartTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, string[], string[], string[]> Roads => new()
    {
        // scenario, version entered, files read from the content server, progress texts shown, progress texts never shown.
        // Shown are the texts of steps that wait for a peer, and the last: a step whose pool work on the small blob
        // ends within its first frame may give way to the next text before the frame is drawn.
        {
            "nothing-to-update", 1, ["m"],
            ["Check connectivity 0.02", "Test sso 0.05", "Checking resource 0.20", "Almost done 0.95"],
            ["Checking resource 0.30", "Applying resource change 0.45", "Refreshing resource 0.65", "Preparing resource 0.80"]
        },
        {
            "patch", 2, ["m", "patch/__list", "patch/<hash>"],
            ["Checking resource 0.20", "Checking resource 0.30", "Applying resource change 0.45", "Almost done 0.95"],
            []
        },
        {
            "full-download", 2, ["m", "patch/__list", "h"],
            ["Checking resource 0.20", "Checking resource 0.30", "Refreshing resource 0.65", "Almost done 0.95"],
            ["Applying resource change 0.45", "Applying resource change 0.60"]
        },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Cold_start_reaches_the_first_scene_of_the_served_version(string scenario, int version, string[] files, string[] shown, string[] neverShown)
    {
        using var run = ScenarioProcess.Start(output, scenario);

        run.AssertInGame(version);
        var result = run.Result;
        Assert.Equal(files, result.ContentRequests.Select(FileOf));
        Assert.Empty(result.Prompts());
        var progress = result.Of("progress").Select(s => s.Text).ToArray();
        Assert.Equal(shown, progress.Where(shown.Contains));
        Assert.Empty(progress.Intersect(neverShown));
        var fractions = result.Fractions();
        Assert.All(fractions.Zip(fractions.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"the bar went back from {pair.First} to {pair.Second}"));
        // A first start: one probe, one query with no key yet.
        Assert.Single(result.Calls("ssoGetIP"));
        Assert.Equal("", Assert.Single(result.Queries()).Query["au_k"]);
        Assert.Equal(1, result.LoadedAssemblies);
        // The launcher scene first, then the game's.
        Assert.Equal(["InitialSceneHybrid", "InitialScene"], result.Of("scene").Select(s => s.Text));
    }

    [Fact]
    public void Dead_first_server_list_address_is_passed_over_for_the_live_one()
    {
        using var run = ScenarioProcess.Start(output, "dead-first-address");

        run.AssertInGame(version: 1);
        Assert.Empty(run.Result.Prompts());
        Assert.Single(run.Result.Queries());
        Assert.Equal("1", run.Result.Facts["ssoUrlIndex"]);
    }

    // The figures of a cold start come from these runs (wall time, longest frame); they are read, not judged.
    [Theory]
    [InlineData("nothing-to-update", 1)]
    [InlineData("full-download", 2)]
    public void On_the_real_clock_the_cold_start_reaches_the_first_scene(string scenario, int version)
    {
        using var run = ScenarioProcess.Start(output, scenario, realClock: true);

        run.AssertInGame(version);
        Assert.Empty(run.Result.Prompts());
        output.WriteLine($"{scenario}: {run.Result.WallMilliseconds:F0} ms from the first frame, longest frame {run.Result.LongestFrameMilliseconds:F1} ms");
    }

    // "r0/csharp_res/android/zmb_hybrid_test/patch/<md5>" -> "patch/<hash>"
    private static string FileOf(string request) =>
        Md5().Replace(request[(request.IndexOf("zmb_hybrid_test/", StringComparison.Ordinal) + "zmb_hybrid_test/".Length)..], "<hash>");

    [GeneratedRegex("[0-9a-fA-F]{32}")]
    private static partial Regex Md5();
}
