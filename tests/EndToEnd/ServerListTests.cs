/*
 * Checks the prompts, button presses and final state that follow a failing or refusing server
 * list, as recorded by a scenario host process. The first test covers a failed query and its
 * retry. The theory runs one "server-code" scenario per row of Codes, compares prompts, dialogs
 * and clicks as whole sequences, and then picks the closing checks by the row's last value.
 */
using Xunit.Abstractions;

namespace Zemba.EndToEnd;

/// <summary>What the player sees when the server list fails or answers with one of its codes.</summary>
public sealed class ServerListTests(ITestOutputHelper output)
{
    /// <summary>
    /// Expected in the prompt, the dialog, the closing step and the error report alike.
    /// </summary>
    private const string QueryFailed = "[HT-001] query sso failed";

    [Fact]
    public void Failing_server_list_shows_the_retry_box_reports_it_and_try_again_goes_on_into_the_game()
    {
        using var run = ScenarioProcess.Start(output, "server-list-500");

        run.AssertInGame(version: 1);
        var result = run.Result;
        // A prompt step reads as its key or message with the captions in brackets, split by bars;
        // a dialog step reads as title, then text.
        Assert.Equal([QueryFailed + " [Contact us|Try again]"], result.Prompts());
        Assert.Equal(["Notice | " + QueryFailed + "\nSomething went wrong while starting the game. Please try again."], result.Of("dialog").Select(s => s.Text));
        Assert.Equal(["Contact us", "Try again"], result.Of("click").Select(s => s.Text));
        // Only "Try again" closes the box; the support button leaves it for the player who comes back.
        var closed = Assert.Single(result.Of("closed"));
        Assert.Equal(QueryFailed, closed.Text);
        // Click 1 is "Try again". Sharing its frame ties the closing to that press and rules out
        // the earlier "Contact us".
        Assert.Equal(result.Of("click")[1].Frame, closed.Frame);
        var report = Assert.Single(result.Calls("ssoCBundleError"));
        Assert.Contains(QueryFailed, report.Form["e_t"]);
        Assert.Contains("ssoGetCBundleUrl?ch=desktop", report.Form["e_t"]);
        Assert.Equal("0", report.Form["t"]);
        // Try again queries anew, and that answer is the one applied.
        Assert.True(result.Queries().Count >= 2);
    }

    /// <summary>
    /// The countdown is compared to the second, so both times the notice is recorded it must read
    /// one full hour.
    /// </summary>
    private const string Closed = "Notice | The servers are closed for maintenance. Please come back soon. | 01:00:00";
    private const string AskLeave = "Notice | Do you want to leave the game?";

    /// <summary>
    /// The first value goes to the host as its argument and the last must match a case label of the
    /// switch below letter for letter, since other text falls to the default branch and is checked
    /// as a run that reached the game. In the "214" row each of the four clicks answers the prompt
    /// at the same position: leave, no, leave again, yes.
    /// </summary>
    public static TheoryData<string, string[], string[], string[], string> Codes => new()
    {
        // case, prompts with their captions, what their dialogs read, buttons pressed, how it ends
        {
            "17", ["err_17 [Contact us|Leave game]"], ["Notice | Too many accounts have been created on this device. Please try again later."],
            ["Leave game"], "quit"
        },
        {
            "203-store", ["upgrade_msg [Contact us|Leave game|Update]"], ["Notice | A new version of the game is available. Please update to keep playing."],
            ["Update", "Update"], "store opened twice, prompt kept"
        },
        { "203-no-store", [], [], [], "asked again, game" },
        // Told to upgrade whatever the address holds; with nothing to open, no button for it.
        {
            "203-empty-store", ["upgrade_msg [Contact us|Leave game]"], ["Notice | A new version of the game is available. Please update to keep playing."],
            [], "nothing opened, prompt kept"
        },
        {
            "214",
            ["server_closed [Contact us|Leave game]", "ask_leave_game [Contact us|Yes|No]", "server_closed [Contact us|Leave game]", "ask_leave_game [Contact us|Yes|No]"],
            [Closed, AskLeave, Closed, AskLeave],
            ["Leave game", "No", "Leave game", "Yes"],
            "quit"
        },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Server_list_code_leads_to_its_prompt_and_end(string code, string[] prompts, string[] dialogs, string[] clicks, string end)
    {
        using var run = ScenarioProcess.Start(output, "server-code", code);

        var result = run.Result;
        Assert.True(result.Reached, $"the scenario did not reach its end; exit code {run.ExitCode}");
        // Compared in full and in order, so an empty array in a row asserts that nothing of that
        // kind was recorded.
        Assert.Equal(prompts, result.Prompts());
        Assert.Equal(dialogs, result.Of("dialog").Select(s => s.Text));
        Assert.Equal(clicks, result.Of("click").Select(s => s.Text));
        switch (end)
        {
            case "quit":
                Assert.True(result.QuitRequested);
                // One query and no content request: the launch stopped at the code, before it
                // fetched any content.
                Assert.Single(result.Queries());
                Assert.Empty(result.ContentRequests);
                break;
            case "nothing opened, prompt kept":
                Assert.Empty(result.OpenedUrls);
                // No closing step means the prompt was still up when the scenario ended.
                Assert.Empty(result.Of("closed"));
                Assert.Single(result.Queries());
                // The launcher's own scene is still active, so the game was not entered behind the
                // prompt.
                Assert.Equal("InitialSceneHybrid", result.ActiveScene);
                break;
            case "store opened twice, prompt kept":
                // One entry for each "Update" press in the row; the single query below shows that
                // neither press asked the server again.
                Assert.Equal(["https://store.example/zemba", "https://store.example/zemba"], result.OpenedUrls);
                Assert.Empty(result.Of("closed"));
                Assert.Single(result.Queries());
                Assert.False(result.QuitRequested);
                Assert.Equal("InitialSceneHybrid", result.ActiveScene);
                break;
            default:
                // Asked again after the pause, then the good answer; no address is opened.
                run.AssertInGame(version: 1);
                // The first query got the code and the second the good answer, so a third would
                // mean one pause too many.
                Assert.Equal(2, result.Queries().Count);
                Assert.Empty(result.OpenedUrls);
                break;
        }
    }
}
