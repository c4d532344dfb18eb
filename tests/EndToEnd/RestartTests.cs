/*
 * Checks, from the record a scenario host leaves behind, what a restart under a new account asks
 * for again. Both tests run the "restart" scenario through ScenarioProcess.Start and first confirm
 * with AssertInGame that the game was entered twice. They then compare server calls, recorded
 * facts and transcript steps.
 */
using Xunit.Abstractions;

namespace Zemba.EndToEnd;

/// <summary>The game restarting itself with a new account: the launcher comes back on its short road.</summary>
public sealed class RestartTests(ITestOutputHelper output)
{
    [Fact]
    public void Restart_sends_the_new_key_reloads_nothing_and_enters_the_first_scene_again()
    {
        using var run = ScenarioProcess.Start(output, "restart");

        run.AssertInGame(version: 1, entries: 2);
        var result = run.Result;
        var restart = Assert.Single(result.Of("mark")).Frame;
        var queries = result.Queries();
        Assert.Equal(2, queries.Count);
        // Index 0 is the cold start's query and index 1 the relaunch's, so the new key must
        // already be in use when the list is asked again.
        Assert.Equal("K2", queries[1].Query["au_k"]);
        Assert.Equal("K2", result.Facts["authKey"]);
        // No probe, no file and no code again: the relaunch only asks the server list.
        Assert.Single(result.Calls("ssoGetIP"));
        // Facts hold text, so the final total is formatted before comparing. Equal totals mean the
        // restart added no request.
        Assert.Equal(result.Facts["contentRequestsBeforeRestart"], result.ContentRequests.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(result.Facts["assembliesBeforeRestart"], result.LoadedAssemblies.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The mark's frame is the cut; steps recorded in that same frame are kept.
        var after = result.Transcript.Where(s => s.Frame >= restart).ToArray();
        Assert.Equal(["Get update location 0.08"], after.Where(s => s.Kind == "progress").Select(s => s.Text));
        Assert.Equal(["InitialSceneHybrid", "InitialScene"], after.Where(s => s.Kind == "scene").Select(s => s.Text));
        Assert.DoesNotContain(after, s => s.Kind == "prompt");
    }

    [Fact]
    public void A_second_restart_while_one_runs_is_ignored()
    {
        using var run = ScenarioProcess.Start(output, "restart", "twice");

        run.AssertInGame(version: 1, entries: 2);
        // The whole sequence is compared, so a second restart that got through would show up as a
        // third query.
        Assert.Equal(["", "K2"], run.Result.Queries().Select(q => q.Query["au_k"]));
        Assert.Equal("K2", run.Result.Facts["authKey"]);
        Assert.Equal(["InitialSceneHybrid", "InitialScene", "InitialSceneHybrid", "InitialScene"], run.Result.Of("scene").Select(s => s.Text));
    }
}
