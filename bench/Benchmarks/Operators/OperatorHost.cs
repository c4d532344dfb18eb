using Zemba.Engine;
using ZembaBuild;
using ZembaHybrid;

namespace Zemba.Benchmarks.Operators;

/// <summary>Runs operators as the launcher does, as routines on the frame loop, with a fake frame clock.</summary>
internal static class OperatorHost
{
    private sealed class Host : Component;

    public static void Reset()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
    }

    public static T Run<T>(T op) where T : HybridDataOperator
    {
        var routine = new SceneObject("benchmark host").AddComponent<Host>().StartRoutine(op.Operation());
        if (!TestFrames.StepUntil(() => routine.IsDone, 1_000_000) || !op.Success)
            throw new InvalidOperationException(op.LogTag + " failed: " + op.Error);
        return op;
    }

}
