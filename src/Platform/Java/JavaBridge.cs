using Zemba.Engine;

namespace Zemba.Platform.Java;

/// <summary>
/// The way into the app's Java classes: handles opened by fully qualified class name and static calls by
/// method name. Without a device the desktop stand-in answers; tests put a recording fake in its place.
/// </summary>
public static class JavaBridge
{
    private static JavaRuntime? _runtime;

    static JavaBridge() => EngineRuntime.RegisterResetHook(() => Volatile.Write(ref _runtime, null));

    /// <summary>The Java side in use; the desktop stand-in until another is put in its place.</summary>
    public static JavaRuntime Runtime
    {
        get
        {
            var runtime = Volatile.Read(ref _runtime);
            if (runtime is not null)
                return runtime;
            Interlocked.CompareExchange(ref _runtime, new DesktopJavaRuntime(), null);
            return _runtime;
        }
    }

    public static void Use(JavaRuntime runtime) => Volatile.Write(ref _runtime, runtime ?? throw new ArgumentNullException(nameof(runtime)));

    /// <summary>Opens a handle on the class; a class missing from the package throws <see cref="JavaException"/>.</summary>
    public static JavaClass OpenClass(string className) => new(Runtime, className);

    /// <summary>Creates a Java object with the class's constructor; release the handle when done.</summary>
    public static JavaObject NewObject(string className, params object?[] args) => Runtime.NewObject(className, args ?? []);

    /// <summary>Opens the class, calls its static method, releases the handle whatever happens and answers the result.</summary>
    public static T CallStatic<T>(string className, string methodName, params object?[] args)
    {
        using var javaClass = OpenClass(className);
        return javaClass.CallStatic<T>(methodName, args);
    }

    /// <summary>Opens the class, calls its static method without a result and releases the handle whatever happens.</summary>
    public static void CallStatic(string className, string methodName, params object?[] args)
    {
        using var javaClass = OpenClass(className);
        javaClass.CallStatic(methodName, args);
    }

    /// <summary>The app's current activity, read through the engine's player class; null while there is none.</summary>
    public static JavaObject? CurrentActivity()
    {
        using var player = OpenClass(JavaClassNames.EnginePlayer);
        return player.GetStaticObject(JavaClassNames.CurrentActivityField);
    }
}
