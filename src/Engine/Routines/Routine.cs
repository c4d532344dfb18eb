using System.Collections;

namespace Zemba.Engine;

/// <summary>
/// A running routine: an iterator resumed once per frame by its owner component until it ends, is stopped,
/// or its owner goes away. Nested iterators run inside it.
/// </summary>
public sealed class Routine : IKeepWaiting
{
    private readonly NestedSteps _steps;
    private object? _wait;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _steps = new NestedSteps(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    bool IKeepWaiting.KeepWaiting => !IsDone;

    internal void Stop()
    {
        IsDone = true;
        _wait = null;
        // Iterators cut short still run their finally blocks, as a foreach left early would.
        _steps.Abandon(e => EngineConsole.LogException(e, Owner));
    }

    /// <summary>Advances the routine when its current wait is over.</summary>
    internal void Resume(bool firstStep = false)
    {
        if (IsDone)
            return;
        if (!firstStep && _wait is not null)
        {
            try
            {
                if (StillWaiting(_wait))
                    return;
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            _wait = null;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (IsDone)
            return;
        if (!more)
        {
            IsDone = true;
            return;
        }
        _wait = _steps.Current switch
        {
            WaitSeconds seconds => new Deadline(Clock.TimeAsDouble + seconds.Seconds, RealTime: false),
            WaitRealSeconds seconds => new Deadline(Clock.RealTimeSinceStartupAsDouble + seconds.Seconds, RealTime: true),
            // null and anything unknown wait one frame; conditions are asked from the next frame on.
            var other => other,
        };
    }

    private static bool StillWaiting(object wait) => wait switch
    {
        Deadline deadline => (deadline.RealTime ? Clock.RealTimeSinceStartupAsDouble : Clock.TimeAsDouble) < deadline.At,
        WaitUntil until => !until.Condition(),
        WaitWhile whileTrue => whileTrue.Condition(),
        IKeepWaiting keepWaiting => keepWaiting.KeepWaiting,
        _ => false,
    };

    private void Fail(Exception e)
    {
        Stop();
        EngineConsole.LogException(e, Owner);
    }

    private sealed record Deadline(double At, bool RealTime);
}
