using System.Collections;

namespace Zemba.Engine;

/// <summary>
/// An iterator and the iterators nested in it, stepped as one: a nested iterator that one yields runs inside it
/// until it ends, and only the other things yielded (waits, null) come out. The engine's routines and guarded
/// routines both step their iterators through this.
/// </summary>
public sealed class NestedSteps
{
    private readonly Stack<IEnumerator> _stack = new();

    public NestedSteps(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _stack.Push(body);
    }

    /// <summary>What the innermost iterator yielded last: a wait, null, or anything else that is not an iterator.</summary>
    public object? Current { get; private set; }

    /// <summary>
    /// Steps the innermost iterator, entering the ones it yields, until something else is yielded (true, in
    /// <see cref="Current"/>) or every iterator has ended or been abandoned (false). An iterator's exception
    /// comes out of here; the iterators are left as they were, for <see cref="Abandon"/>.
    /// </summary>
    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (FrameRecorder.IsRecording)
                FrameRecorder.NoteRoutineStep(top);
            var moved = top.MoveNext();
            // Abandoned from inside the step (a routine that stops itself).
            if (_stack.Count == 0)
                break;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        return false;
    }

    /// <summary>
    /// Disposes the iterators not yet ended, innermost first, so that their finally blocks run as a foreach left
    /// early would; each failure goes to <paramref name="onFailure"/> and the others still run.
    /// </summary>
    public void Abandon(Action<Exception>? onFailure)
    {
        while (_stack.Count > 0)
        {
            try
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                onFailure?.Invoke(e);
            }
        }
    }

    /// <summary>
    /// A routine that runs <paramref name="start"/>'s iterator and its nested ones, so that an exception in any of
    /// them ends only this routine, handed to <paramref name="onFailure"/>, instead of the routine that runs it.
    /// </summary>
    public static IEnumerator Guarded(Func<IEnumerator> start, Action<Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(onFailure);
        NestedSteps steps;
        try
        {
            steps = new NestedSteps(start());
        }
        catch (Exception e)
        {
            onFailure(e);
            yield break;
        }
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e)
                {
                    onFailure(e);
                    yield break;
                }
                if (!more)
                    yield break;
                yield return steps.Current;
            }
        }
        finally
        {
            // Cut short by a failure or a stop, the iterators still run their finally blocks.
            steps.Abandon(null);
        }
    }
}
