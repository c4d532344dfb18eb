using Zemba.Engine;

namespace Zemba.GlobalBridge.Tests;

internal static class AnalyticsStart
{
    /// <summary>Runs the analytics start-up on a fresh host in half-second frames, so clock sums stay exact.</summary>
    public static Component Run()
    {
        var host = new SceneObject("launcher").AddComponent<HostComponent>();
        Tracker_FA.InitFirebase(host);
        Assert.True(TestFrames.StepUntil(() => Tracker_FA.DependencyCheckFinished && !Tracker_FA.SupportFirebase || Tracker_FA.InstanceIdQueryFinished, 20, 0.5f));
        return host;
    }

    internal sealed class HostComponent : Component;
}
