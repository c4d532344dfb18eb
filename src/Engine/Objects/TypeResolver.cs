using System.Collections.Concurrent;
using System.Reflection;

namespace Zemba.Engine;

/// <summary>
/// Finds types by name for scenes and templates: in the system's assemblies and in every code assembly loaded so far.
/// Names come from documents: each name is searched once (a miss too, until another assembly is loaded), and a name
/// longer than <see cref="MaxNameLength"/> or without a type part is not searched at all.
/// </summary>
public static class TypeResolver
{
    /// <summary>Longer than any real type name with its assembly; a search costs in proportion to the name.</summary>
    public const int MaxNameLength = 256;

    // Names differ only by spacing or assembly part from the types they find; past this many, the table starts over.
    private const int MaxRemembered = 4096;

    private static readonly List<Assembly> _registered = [];
    private static readonly ConcurrentDictionary<string, Type?> _cache = new(StringComparer.Ordinal);
    private static readonly Lock _gate = new();

    static TypeResolver() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => ForgetMisses();

    public static void Register(Assembly assembly)
    {
        lock (_gate)
        {
            if (!_registered.Contains(assembly))
                _registered.Add(assembly);
        }
        // Newly registered code wins over what was found before.
        _cache.Clear();
    }

    public static IReadOnlyList<Assembly> Registered
    {
        get
        {
            lock (_gate)
                return _registered.ToArray();
        }
    }

    /// <summary>A type by its full name ("Ns.Name" or "Ns.Name, Assembly"), or null.</summary>
    public static Type? Find(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName) || typeName.Length > MaxNameLength)
            return null;
        if (_cache.TryGetValue(typeName, out var cached))
            return cached;
        var found = Search(typeName);
        if (_cache.Count >= MaxRemembered)
            _cache.Clear();
        _cache[typeName] = found;
        return found;
    }

    private static Type? Search(string typeName)
    {
        var comma = typeName.IndexOf(',');
        var name = comma < 0 ? typeName.Trim() : typeName[..comma].Trim();
        var assemblyName = comma < 0 ? null : typeName[(comma + 1)..].Trim();
        if (name.Length == 0 || assemblyName is { Length: 0 })
            return null;
        // Loaded game code wins over the system's own assemblies, newest first.
        var candidates = Registered.Reverse().Concat(AppDomain.CurrentDomain.GetAssemblies());
        foreach (var assembly in candidates)
        {
            if (assemblyName is not null && assembly.GetName().Name != assemblyName)
                continue;
            try
            {
                if (assembly.GetType(name, throwOnError: false) is { } type)
                    return type;
            }
            catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException)
            {
                // A name the type parser refuses names no type.
                return null;
            }
        }
        return null;
    }

    private static void ForgetMisses()
    {
        foreach (var (name, type) in _cache)
        {
            if (type is null)
                _cache.TryRemove(name, out _);
        }
    }

    internal static void Reset()
    {
        lock (_gate)
            _registered.Clear();
        _cache.Clear();
    }
}
