using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Runs a routine and its nested routines so that an exception ends only that routine, handed to the caller,
/// instead of the launcher routine that runs it.
/// </summary>
internal static class GuardedRoutine
{
    public static IEnumerator Run(Func<IEnumerator> start, Action<Exception> onFailure)
    {
        var stack = new Stack<IEnumerator>();
        try
        {
            stack.Push(start());
        }
        catch (Exception e)
        {
            onFailure(e);
            yield break;
        }
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                FrameRecorder.NoteRoutineStep(top);
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    onFailure(e);
                    yield break;
                }
                if (!moved)
                {
                    stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                yield return top.Current;
            }
        }
        finally
        {
            // Routines cut short (by a failure or a stop) still run their finally blocks, which release streams and tasks.
            while (stack.Count > 0)
            {
                try
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                }
                catch (Exception)
                {
                }
            }
        }
    }
}
