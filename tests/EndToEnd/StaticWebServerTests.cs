using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Zemba.EndToEnd.ScenarioHost;

namespace Zemba.EndToEnd;

/// <summary>
/// The cold start against content that the Packer wrote and nginx serves as plain files, on each update road:
/// the launcher needs nothing from a content server beyond static files.
/// </summary>
public sealed partial class StaticWebServerTests(ITestOutputHelper output)
{
    [NginxTheory]
    // road, files read from nginx (all answered 200)
    [InlineData("patch", new[] { "m", "patch/__list", "patch/<hash>" })]
    [InlineData("full-download", new[] { "m", "patch/__list", "h" })]
    public void Cold_start_updates_from_a_content_tree_on_nginx(string road, string[] files)
    {
        using var run = ScenarioProcess.Start(output, "static-web-server", road);

        run.AssertInGame(version: 2);
        Assert.Empty(run.Result.Prompts());
        // Every file came from nginx; the world's own content server, which holds version 1, was never asked.
        Assert.Empty(run.Result.ContentRequests);
        // The launcher's files; the game may fetch files of its own afterwards.
        var requests = run.Result.Facts["staticRequests"].Split('\n').Where(r => r.Contains(" /csharp_res/", StringComparison.Ordinal));
        Assert.Equal(files.Select(f => $"GET /csharp_res/android/zmb_hybrid_test/{f} 200"), requests.Select(r => Md5().Replace(r, "<hash>")));
    }

    [GeneratedRegex("[0-9a-fA-F]{32}")]
    private static partial Regex Md5();
}

/// <summary>Skipped where nginx is not installed (.ci/run installs it).</summary>
public sealed class NginxTheoryAttribute : TheoryAttribute
{
    public NginxTheoryAttribute()
    {
        if (StaticWebServer.FindNginx() is null)
            Skip = "nginx is not installed; .ci/run installs it.";
    }
}
