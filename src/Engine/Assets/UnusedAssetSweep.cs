using System.Reflection;

namespace Zemba.Engine;

/// <summary>
/// Destroys the loaded assets (cached resources and assets taken from bundles) that neither a live component nor
/// a render feature of the pipeline refers to, through its fields, the objects and collections they hold, sprites'
/// textures and atlases' sprites. A later load by name reads them again.
/// </summary>
internal sealed class UnusedAssetSweep : EngineOperation
{
    // Bounds the walk through arbitrary game objects; past it everything still cached is treated as used.
    private const int MaxVisits = 2_000_000;

    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private UnusedAssetSweep() { }

    public static EngineOperation Start() => new UnusedAssetSweep();

    internal override void Step()
    {
        var used = FindUsed(out var complete);
        if (complete)
        {
            foreach (var asset in PackageResources.Cached.Where(a => !used.Contains(a)).ToArray())
            {
                PackageResources.Forget(asset);
                EngineObject.Destroy(asset);
            }
            foreach (var bundle in Bundle.Loaded)
            {
                foreach (var asset in bundle.LoadedAssets.Where(a => !used.Contains(a)).ToArray())
                {
                    bundle.Forget(asset);
                    EngineObject.Destroy(asset);
                }
            }
        }
        else
        {
            EngineConsole.LogWarning("Unused-asset unload stopped: the objects to search are too many; nothing was unloaded.");
        }
        Finish();
    }

    internal static HashSet<EngineObject> FindUsed(out bool complete)
    {
        var used = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        var fieldsByType = new Dictionary<Type, FieldInfo[]>();
        foreach (var component in World.Components)
        {
            if (!component.IsDestroyed)
                pending.Push(component);
        }
        // The render features draw with their materials every frame, though no component holds them.
        foreach (var renderer in RenderPipeline.Asset.Renderers)
        {
            foreach (var feature in renderer.Features)
                pending.Push(feature);
        }
        while (pending.Count > 0)
        {
            if (visited.Count > MaxVisits)
            {
                complete = false;
                return used;
            }
            var value = pending.Pop();
            if (!visited.Add(value))
                continue;
            if (value is EngineObject engineObject && value is not Component && value is not SceneObject)
                used.Add(engineObject);
            if (value is Array array)
            {
                if (!IsLeaf(array.GetType().GetElementType()!))
                {
                    foreach (var item in array)
                        PushIfWalkable(pending, item);
                }
                continue;
            }
            var valueType = value.GetType();
            if (!fieldsByType.TryGetValue(valueType, out var fields))
                fieldsByType[valueType] = fields = WalkableFields(valueType);
            foreach (var field in fields)
                PushIfWalkable(pending, field.GetValue(value));
        }
        complete = true;
        return used;
    }

    // Many objects share a type: its fields are looked up once a sweep.
    private static FieldInfo[] WalkableFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var declaring = type; declaring is not null && declaring != typeof(object); declaring = declaring.BaseType)
            fields.AddRange(declaring.GetFields(FieldFlags).Where(field => !IsLeaf(field.FieldType)));
        return fields.ToArray();
    }

    private static void PushIfWalkable(Stack<object> pending, object? item)
    {
        // Other scene objects and components are walked as roots when alive; the caches are not references.
        if (item is null || item is SceneObject || item is Component || item is Bundle || IsLeaf(item.GetType()))
            return;
        pending.Push(item);
    }

    // Asked for every field and element the walk meets: each type is judged once a process.
    private static readonly Dictionary<Type, bool> _leaves = [];

    private static bool IsLeaf(Type type)
    {
        if (!_leaves.TryGetValue(type, out var leaf))
            _leaves[type] = leaf = LeafType(type);
        return leaf;
    }

    private static bool LeafType(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)
        || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type)
        || type == typeof(IntPtr) || type == typeof(UIntPtr) || type.IsByRefLike
        // A value made of leaves alone (a vector, a colour, a matrix) holds no asset, and neither does an array of it:
        // a mesh's vertices need no walk.
        || type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(field => IsLeaf(field.FieldType));
}
