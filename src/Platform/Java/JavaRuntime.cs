namespace Zemba.Platform.Java;

/// <summary>
/// The Java side that the bridge talks to: on a device the app's Java classes, here a desktop stand-in or a
/// recording fake. It resolves every call against the package's contract and keeps count of open handles.
/// </summary>
public abstract class JavaRuntime
{
    private readonly Lock _gate = new();
    private readonly Dictionary<int, string> _openHandles = [];
    private int _nextHandle;

    /// <summary>Class and object handles opened and not yet released.</summary>
    public int OpenHandleCount
    {
        get
        {
            lock (_gate)
                return _openHandles.Count;
        }
    }

    /// <summary>Whether the package holds the class.</summary>
    protected virtual bool HasClass(string className) => JavaContract.HasClass(className);

    /// <summary>Runs a resolved static method or constructor; a constructor answers the new object's state.</summary>
    internal abstract object? Invoke(JavaMethod method, object?[] args);

    /// <summary>The state of the object a static field refers to, or null when it refers to none.</summary>
    internal abstract object? ReadStaticObject(string className, string fieldName);

    internal int Open(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (!HasClass(className))
            throw new JavaException(JavaException.ClassNotFound, className);
        lock (_gate)
        {
            var handle = ++_nextHandle;
            _openHandles.Add(handle, className);
            OnOpened(className);
            return handle;
        }
    }

    internal void Release(int handle)
    {
        string? className;
        lock (_gate)
        {
            if (!_openHandles.Remove(handle, out className))
                return;
        }
        OnReleased(className);
    }

    internal object? CallStatic(string className, string methodName, object?[] args, JavaType returns)
    {
        var method = JavaContract.Resolve(className, methodName, args, returns);
        foreach (var arg in args)
        {
            if (arg is JavaObject { IsReleased: true } released)
                throw new JavaException(JavaException.NullPointer, $"a released {released.ClassName} passed to {className}.{methodName}");
        }
        return Checked(method, RunOnJavaSide(method, args));
    }

    internal JavaObject NewObject(string className, object?[] args)
    {
        var method = JavaContract.Resolve(className, JavaContract.Constructor, args, JavaType.Object);
        var state = RunOnJavaSide(method, args);
        return new JavaObject(this, className, state);
    }

    internal JavaObject? GetStaticObject(string className, string fieldName)
    {
        var objectClass = JavaContract.ResolveObjectField(className, fieldName);
        var state = ReadStaticObject(className, fieldName);
        return state is null ? null : new JavaObject(this, objectClass, state);
    }

    protected virtual void OnOpened(string className) { }

    protected virtual void OnReleased(string className) { }

    private object? RunOnJavaSide(JavaMethod method, object?[] args)
    {
        try
        {
            return Invoke(method, args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever fails behind the bridge reaches the caller as a Java error, as it would on a device.
            throw new JavaException("java.lang.RuntimeException", $"{method.ClassName}.{method.Name} failed: {e.Message}");
        }
    }

    private static object? Checked(JavaMethod method, object? result)
    {
        var fits = (method.Returns, result) switch
        {
            (JavaType.Void, _) => true,
            (JavaType.String or JavaType.Bytes, null) => true,
            (JavaType.Boolean, bool) => true,
            (JavaType.Int, int) => true,
            (JavaType.String, string) => true,
            (JavaType.Bytes, byte[]) => true,
            _ => false,
        };
        if (!fits)
            throw new InvalidOperationException($"The Java stand-in answered {result?.GetType().Name ?? "null"} for {method.ClassName}.{method.Signature}.");
        return method.Returns == JavaType.Void ? null : result;
    }
}
