namespace Zemba.Platform.Java;

/// <summary>A handle on a Java object (an activity, a constructed helper); release it when done.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly JavaRuntime _runtime;
    private readonly int _handle;

    internal JavaObject(JavaRuntime runtime, string className, object? state)
    {
        _runtime = runtime;
        _handle = runtime.Open(className);
        ClassName = className;
        State = state;
    }

    public string ClassName { get; }

    public bool IsReleased { get; private set; }

    /// <summary>What the runtime keeps for the object.</summary>
    internal object? State { get; }

    public void Dispose()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        _runtime.Release(_handle);
    }

    public override string ToString() => $"JavaObject {ClassName}";
}
