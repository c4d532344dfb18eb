using System.Collections;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

/// <summary>Runs operator routines on a throwaway component and steps frames until they end.</summary>
internal static class OperatorRunner
{
    private sealed class Host : Component;

    public static Routine Start(IEnumerator routine) => new SceneObject("operator host").AddComponent<Host>().StartRoutine(routine);

    /// <summary>Runs the operator to its end; the frame length is the fake clock's step.</summary>
    public static T Run<T>(T op, int maxFrames = 20_000, float frameSeconds = 1 / 60f) where T : HybridDataOperator
    {
        var routine = Start(op.Operation());
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, maxFrames, frameSeconds), "the operator did not end");
        Assert.True(op.Finish);
        return op;
    }
}

/// <summary>An operator whose attempts do what the test says: succeed, fail, throw or just end.</summary>
internal sealed class ScriptedOperator(int retryCount, float timeout, bool checkInput, params ScriptedOperator.Step[] script)
    : HybridDataOperator(retryCount, timeout, checkInput)
{
    public enum Step
    {
        Nothing,
        Succeed,
        Fail,
        Throw,
        WaitFrame,
        /// <summary>Holds something released in a finally block while a nested routine throws.</summary>
        ThrowNested,
    }

    public int Attempts { get; private set; }

    public int Released { get; private set; }

    public override string LogTag => "ScriptedOperator";

    public void ForceFail(string text) => Fail(text);

    public void ForceSucceed() => Succeed();

    protected override IEnumerator OperationAction()
    {
        var step = Attempts < script.Length ? script[Attempts] : Step.Nothing;
        Attempts++;
        switch (step)
        {
            case Step.Succeed:
                Succeed();
                break;
            case Step.Fail:
                Fail("scripted failure " + Attempts);
                break;
            case Step.Throw:
                throw new InvalidOperationException("scripted throw");
            case Step.WaitFrame:
                yield return null;
                break;
            case Step.ThrowNested:
                try
                {
                    yield return ThrowAfterAFrame();
                }
                finally
                {
                    Released++;
                }
                break;
        }
    }

    private static IEnumerator ThrowAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("scripted nested throw");
    }
}
