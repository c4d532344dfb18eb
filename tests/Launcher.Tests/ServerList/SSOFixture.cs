using System.Collections;
using Launcher.Tests.Operators;
using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using Zemba.Platform.Sdk.Testing;
using ZembaHot.SSOTester;
using ZembaHybrid;

namespace Launcher.Tests.ServerList;

/// <summary>
/// A launcher component that never wakes, two server-list addresses on one loopback server ("sso0", "sso1"),
/// the settings asset naming them and recording SDKs.
/// </summary>
internal sealed class SSOFixture : IAsyncDisposable
{
    public const string ContentRoot = "http://127.0.0.1:1/r0/";

    private SSOFixture(ContentServerHost host, ServerListScript script, HybridStart launcher, SdkFakes sdks)
    {
        Host = host;
        Script = script;
        Launcher = launcher;
        Sdks = sdks;
    }

    public ContentServerHost Host { get; }
    public ServerListScript Script { get; }
    public HybridStart Launcher { get; }
    public SdkFakes Sdks { get; }

    public string[] Addresses => RuntimeData.ServerSSOUrls.ToArray();

    public static async Task<SSOFixture> StartAsync(params string[] lists)
    {
        EngineRuntime.ResetForTests();
        BaseDefine.ResetForTests();
        ZembaBuild.PackageSettings.Use(ZembaBuild.PackageSettings.ForTests);
        var script = new ServerListScript(ServerListReply.Passing(() => [ContentRoot]));
        var host = await ContentServerHost.StartAsync(0, routes => ServerListService.Map(routes, script));
        if (lists.Length == 0)
            lists = ["sso0", "sso1"];
        // A list is a path on the fixture's server, or an address of its own.
        var urls = string.Join(",", lists.Select(l => "\"" + (l.StartsWith("http", StringComparison.Ordinal) ? l : host.BaseAddress + l + "/") + "\""));
        RuntimeData.Use(RuntimeData.FromJson($$"""{ "_version": "1.0.0", "_channel": "desk", "_hybridID": "zmb", "_serverSSOUrls": [{{urls}}] }"""));
        var holder = new SceneObject("launcher");
        holder.SetActive(false);
        var launcher = holder.AddComponent<HybridStart>();
        SSOTesterHttpWebRequest.Init(RuntimeData.ServerSSOUrls.ToArray());
        return new SSOFixture(host, script, launcher, SdkFakes.Install());
    }

    /// <summary>Runs a launcher routine until it ends or the frames run out; frames are 0.05 s of the fake clock.</summary>
    public static Routine Run(IEnumerator routine, Func<bool>? until = null, int maxFrames = 4000, float frameSeconds = 0.05f)
    {
        var running = OperatorRunner.Start(routine);
        TestFrames.StepUntil(() => running.IsDone || (until?.Invoke() ?? false), maxFrames, frameSeconds);
        return running;
    }

    public IReadOnlyList<string> Events() =>
        Sdks.Attribution.CallsOf("SendEvent").Select(c => (string)c.Args[0]!).ToArray();

    public async ValueTask DisposeAsync()
    {
        SSOTesterHttpWebRequest.Clear();
        await Host.DisposeAsync();
    }
}
