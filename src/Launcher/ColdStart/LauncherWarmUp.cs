using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Json.Serialization;
using ChangeList;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Compiles the launcher's code on background threads while the logo shows, so that the first cold start of a
/// process does not compile it on the main thread between two frames. Each method is compiled as the engine
/// would on its first call; nothing runs but a small manifest read, a cipher of one block and the answer reader's
/// set-up, on objects of the warm-up's own, which compile the framework code that those instantiate. A method the
/// main thread reaches first is simply compiled there, as without the warm-up.
/// </summary>
internal static class LauncherWarmUp
{
    private const int FirstFrames = 2;

    private static readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static int _started;

    /// <summary>Ends when every warm-up thread has ended.</summary>
    internal static Task Finished => _finished.Task;

    /// <summary>Starts the warm-up once per process, from the launcher's wake; later calls do nothing.</summary>
    public static void StartOnce() => Start(beforeFirstFrame: false, []);

    /// <summary>
    /// Starts the warm-up before the program's first frame (before its window opens, say), so that the code of the
    /// launcher's own first frames is compiled by the time they run; the launcher's wake then starts nothing.
    /// <paramref name="alsoCompile"/> are the program's own assemblies that its frames run (its drawing, say).
    /// </summary>
    public static void StartBeforeFirstFrame(params Assembly[] alsoCompile) => Start(beforeFirstFrame: true, alsoCompile);

    private static void Start(bool beforeFirstFrame, Assembly[] alsoCompile)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            return;
        var methods = new Lazy<MethodBase[]>(() => LauncherMethods(alsoCompile), LazyThreadSafetyMode.ExecutionAndPublication);
        var next = -1;
        // A few threads, since the launcher needs its code within a fraction of a second; below normal, so the
        // frames keep their core.
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        var running = threads;
        for (var i = 0; i < threads; i++)
        {
            var first = i == 0;
            new Thread(() =>
            {
                // Started from the wake, after the first frames, which compile what they need themselves: sharing
                // the compiler with them would only make them longer.
                while (!beforeFirstFrame && Clock.FrameCount < FirstFrames)
                    Thread.Sleep(2);
                if (first)
                    ExerciseFrameworkPaths();
                Compile(methods.Value, ref next);
                if (Interlocked.Decrement(ref running) == 0)
                    _finished.TrySetResult();
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "launcher warm-up" }.Start();
        }
    }

    private static void Compile(MethodBase[] methods, ref int next)
    {
        int index;
        while ((index = Interlocked.Increment(ref next)) < methods.Length)
        {
            try
            {
                var method = methods[index];
                // A routine's iterator is compiled by running one that has ended, which also compiles what its
                // first move calls; overrides (render passes, components) are prepared like any other method.
                if (method.IsVirtual && method.Name == nameof(IEnumerator.MoveNext))
                    RunEndedIterator(method.DeclaringType!);
                else if (method.DeclaringType is { IsGenericType: true } type)
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. type.GetGenericArguments().Select(a => a.TypeHandle)]);
                else
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // A method that cannot be compiled ahead (a missing platform type) is compiled, or fails, when called.
            }
        }
    }

    /// <summary>
    /// Compiles a routine's iterator by running one that has already ended: built in the ended state, it moves no
    /// further, has no current value and nothing to release, so none of the routine's own code runs.
    /// </summary>
    private static void RunEndedIterator(Type type)
    {
        const int Ended = -1;
        if (!type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
            || type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]) is not { } constructor
            || constructor.Invoke([Ended]) is not IEnumerator iterator)
            return;
        if (iterator.MoveNext())
            return;
        _ = iterator.Current;
        (iterator as IDisposable)?.Dispose();
    }

    // The launcher first, in the order of the cold start's assemblies, then what it calls, then the program's.
    private static MethodBase[] LauncherMethods(Assembly[] alsoCompile)
    {
        Assembly[] assemblies =
        [
            typeof(LauncherWarmUp).Assembly, typeof(HybridManifest).Assembly, typeof(FrameLoop).Assembly,
            typeof(Zemba.Platform.Java.JavaRuntime).Assembly, typeof(DMAHelper).Assembly, .. alsoCompile,
        ];
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var types = assemblies.Distinct().SelectMany(LoadableTypes).ToArray();
        // A generic type is compiled once for all reference-type arguments: an instantiation that the code itself
        // uses as a base type (a tester over its own type, say) satisfies any constraint.
        var used = new Dictionary<Type, Type>();
        foreach (var type in types)
        {
            for (var b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters)
                    used.TryAdd(b.GetGenericTypeDefinition(), b);
            }
        }
        var methods = new List<MethodBase>();
        foreach (var type in types)
        {
            var closed = Closed(type, used);
            if (closed is null)
                continue;
            foreach (var method in closed.GetMethods(All).Cast<MethodBase>().Concat(closed.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    continue;
                methods.Add(method);
            }
        }
        return [.. methods];
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    // An instantiation in use, that of the enclosing type for a type nested in a generic one, or else the
    // constraints' classes (or object) as arguments; none for arguments that must be value types.
    private static Type? Closed(Type type, Dictionary<Type, Type> used)
    {
        if (!type.IsGenericTypeDefinition)
            return type;
        if (used.TryGetValue(type, out var inUse))
            return inUse;
        try
        {
            var parameters = type.GetGenericArguments();
            if (type.DeclaringType is { IsGenericTypeDefinition: true } outer && Closed(outer, used) is { } closedOuter
                && closedOuter.GetGenericArguments() is { } outerArguments && outerArguments.Length == parameters.Length)
                return type.MakeGenericType(outerArguments);
            var arguments = parameters.Select(a =>
                a.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters) ?? typeof(object)).ToArray();
            return arguments.Any(a => a.IsValueType) ? null : type.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // Framework code that is compiled for our types when first run: the manifest's object-stream reader, the
    // one-shot cipher, the generated JSON readers (the server list answer, the preferences) and the generic code
    // the answer's handling uses.
    private static void ExerciseFrameworkPaths()
    {
        try
        {
            var manifest = new HybridManifest(16, "", 32, "", 1, [new HybridManifestItem(0, 8)], [new HybridManifestItem(8, 8)]);
            BinarySerializer.ConvertFromBytes<HybridManifest>(BinarySerializer.ConvertToBytes(manifest)!);
            using var aes = AesCbc.Create(new byte[32]);
            CbcOneShot.Decrypt(aes, CbcOneShot.Encrypt(aes, new byte[16], new byte[16]), new byte[16]);
            // The framework's generic code over value types, as the server-list step instantiates it: LINQ over
            // pairs and indexes, a text split by a pattern, a dictionary of numbers in JSON.
            var pairs = new List<KeyValuePair<string, string>> { new("a", "b") };
            _ = pairs.Select(p => p.Key).ToList();
#pragma warning disable CA1861 // the warm-up builds this array once, on purpose, to compile the code that does
            var lengths = new[] { "a" }.Where(t => t.Length > 0).Select(t => t.Length).ToArray();
#pragma warning restore CA1861
            _ = lengths.Order().Where(i => i >= 0).Select(i => pairs[0].Value).ToList();
            _ = Regex.Split("a&b", "&");
            // The logged query and answer are masked by generated patterns, whose runners only a match compiles.
            _ = SecretMask.Address("http://a/?au_k=b&c=d");
            _ = SecretMask.Answer("{\"au_k\":\"b\"}");
            _ = JsonSerializer.Serialize(new Dictionary<string, int> { ["a"] = 1 });
            foreach (var context in JsonContexts())
            {
                var serialized = context.GetType().GetCustomAttributesData()
                    .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
                    .Select(a => a.ConstructorArguments[0].Value).OfType<Type>();
                foreach (var type in serialized)
                {
                    if (context.GetTypeInfo(type) is { } info)
                        JsonSerializer.Deserialize("{}", info);
                }
            }
        }
        catch (Exception)
        {
            // Only a warm-up: whatever did not run here is compiled when the launcher runs it.
        }
    }

    private static IEnumerable<JsonSerializerContext> JsonContexts() =>
        new[] { typeof(LauncherWarmUp).Assembly, typeof(FrameLoop).Assembly }.SelectMany(LoadableTypes)
            .Where(t => t.IsSubclassOf(typeof(JsonSerializerContext)) && !t.IsAbstract)
            .Select(t => t.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null))
            .OfType<JsonSerializerContext>();
}
