using System.Runtime;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

[Collection("Engine")]
public sealed class LauncherWarmUpTests
{
    [Fact]
    public void After_the_warm_up_a_launcher_method_runs_without_being_compiled_on_the_calling_thread()
    {
        LauncherWarmUp.StartOnce();
        // It waits for the first frames, which compile what they need themselves.
        Assert.True(TestFrames.StepUntil(() => LauncherWarmUp.Finished.IsCompleted, 20_000), "The warm-up did not end.");

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var seconds = HybridWebDataReader.RequestTimeout(30.5f);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(31, seconds);
        Assert.Equal(0, compiled);
    }
}
