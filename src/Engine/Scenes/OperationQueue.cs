namespace Zemba.Engine;

/// <summary>Advances the pending engine operations at the start of every frame, in the order they were started.</summary>
internal static class OperationQueue
{
    private static readonly List<EngineOperation> _pending = [];

    static OperationQueue()
    {
        EngineRuntime.RegisterResetHook(Reset);
        Subscribe();
    }

    public static void Add(EngineOperation operation) => _pending.Add(operation);

    private static void Tick()
    {
        foreach (var operation in _pending.ToArray())
        {
            try
            {
                operation.Step();
            }
            catch (Exception e)
            {
                // One broken operation must not stall the others or the frame.
                EngineConsole.LogException(e);
                _pending.Remove(operation);
            }
        }
        _pending.RemoveAll(o => o.IsDone);
    }

    private static void Subscribe()
    {
        FrameLoop.BeforeUpdate -= Tick;
        FrameLoop.BeforeUpdate += Tick;
    }

    // The engine's reset drops every frame-loop handler first; take ours up again.
    private static void Reset()
    {
        _pending.Clear();
        Subscribe();
    }
}
