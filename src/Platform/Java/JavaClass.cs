namespace Zemba.Platform.Java;

/// <summary>A handle on a Java class, opened by its fully qualified name; release it whatever happens.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaRuntime _runtime;
    private readonly int _handle;
    private bool _released;

    internal JavaClass(JavaRuntime runtime, string className)
    {
        _runtime = runtime;
        _handle = runtime.Open(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a static method that answers a value; a Java error throws <see cref="JavaException"/>.</summary>
    public T CallStatic<T>(string methodName, params object?[] args)
    {
        ThrowIfReleased();
        return (T)_runtime.CallStatic(ClassName, methodName, args ?? [], JavaContract.KindOf(typeof(T)))!;
    }

    /// <summary>Calls a static method without a result; a Java error throws <see cref="JavaException"/>.</summary>
    public void CallStatic(string methodName, params object?[] args)
    {
        ThrowIfReleased();
        _runtime.CallStatic(ClassName, methodName, args ?? [], JavaType.Void);
    }

    /// <summary>Reads a static object field; the answer is a handle of its own (release it), or null.</summary>
    public JavaObject? GetStaticObject(string fieldName)
    {
        ThrowIfReleased();
        return _runtime.GetStaticObject(ClassName, fieldName);
    }

    public void Dispose()
    {
        if (_released)
            return;
        _released = true;
        _runtime.Release(_handle);
    }

    private void ThrowIfReleased() => ObjectDisposedException.ThrowIf(_released, this);

    public override string ToString() => $"JavaClass {ClassName}";
}
