namespace Zemba.Engine;

/// <summary>
/// Engine work that takes frames: a scene load, a bundle load, an unload. It is advanced at the start of each
/// frame (before the updates), and a routine may yield on it to wait until it is done.
/// </summary>
public abstract class EngineOperation : IKeepWaiting
{
    private protected EngineOperation() => OperationQueue.Add(this);

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; private protected set; }

    /// <summary>Empty unless the work failed; the failure is also logged.</summary>
    public string Error { get; private set; } = "";

    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once, on the main thread, when the work is done.</summary>
    public event Action<EngineOperation>? Completed;

    /// <summary>Advances the work; runs once per frame until the operation is done.</summary>
    internal abstract void Step();

    private protected void Finish()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
    }

    private protected void Fail(string error)
    {
        Error = error;
        EngineConsole.LogError(error);
        Finish();
    }
}
