using System.Collections;

namespace Zemba.Engine;

/// <summary>
/// A running routine: an iterator resumed once per frame by its owner component until it ends, is stopped,
/// or its owner goes away. Nested iterators run inside it.
/// </summary>
public sealed class Routine : IKeepWaiting
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    bool IKeepWaiting.KeepWaiting => !IsDone;

    internal void Stop()
    {
        IsDone = true;
        _wait = null;
        // Iterators cut short still run their finally blocks, as a foreach left early would.
        while (_stack.Count > 0)
        {
            try
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, Owner);
            }
        }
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
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (FrameRecorder.IsRecording)
                FrameRecorder.NoteRoutineStep(top);
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds seconds:
                    _wait = new Deadline(Clock.TimeAsDouble + seconds.Seconds, RealTime: false);
                    return;
                case WaitRealSeconds seconds:
                    _wait = new Deadline(Clock.RealTimeSinceStartupAsDouble + seconds.Seconds, RealTime: true);
                    return;
                default:
                    // null and anything unknown wait one frame; conditions are asked from the next frame on.
                    _wait = top.Current;
                    return;
            }
        }
        IsDone = true;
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
