using System.Collections.Concurrent;
using System.Reflection;

namespace Zemba.Engine;

/// <summary>Finds types by name for scenes and templates: in the system's assemblies and in every code assembly loaded so far.</summary>
public static class TypeResolver
{
    private static readonly List<Assembly> _registered = [];
    private static readonly ConcurrentDictionary<string, Type> _cache = new();
    private static readonly Lock _gate = new();

    public static void Register(Assembly assembly)
    {
        lock (_gate)
        {
            if (!_registered.Contains(assembly))
                _registered.Add(assembly);
        }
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
        if (string.IsNullOrWhiteSpace(typeName))
            return null;
        if (_cache.TryGetValue(typeName, out var cached))
            return cached;
        var found = Search(typeName);
        if (found is not null)
            _cache[typeName] = found;
        return found;
    }

    private static Type? Search(string typeName)
    {
        var comma = typeName.IndexOf(',');
        var name = comma < 0 ? typeName.Trim() : typeName[..comma].Trim();
        var assemblyName = comma < 0 ? null : typeName[(comma + 1)..].Trim();
        // Loaded game code wins over the system's own assemblies, newest first.
        var candidates = Registered.Reverse().Concat(AppDomain.CurrentDomain.GetAssemblies());
        foreach (var assembly in candidates)
        {
            if (assemblyName is not null && assembly.GetName().Name != assemblyName)
                continue;
            var type = assembly.GetType(name, throwOnError: false);
            if (type is not null)
                return type;
        }
        return null;
    }

    internal static void Reset()
    {
        lock (_gate)
            _registered.Clear();
        _cache.Clear();
    }
}
