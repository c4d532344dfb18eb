using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// Assets loaded by name from the package's resource folder (<see cref="AppPaths.ResourcesPath"/>); a name may
/// hold "/" for sub-folders ("Text/string_en"). Files by kind:
/// text <c>name.txt</c>, <c>name.json</c>, <c>name.bytes</c> or the name itself; texture and sprite <c>name.png</c>
/// (the sprite is the whole image); sprite atlas <c>name.atlas.json</c> beside its image (see <see cref="AtlasDocument"/>);
/// template <c>name.template.json</c> (see <see cref="ObjectTemplate"/>); settings <c>name.json</c>; material
/// <c>name.mat.json</c>, or <c>name.json</c> for a name that ends in ".mat" (see <see cref="MaterialDocument"/>); shader
/// <c>name.shader.json</c> (see <see cref="ShaderDocument"/>). Names inside a material or shader document are resource names too.
/// Loaded assets are cached until <see cref="UnloadUnusedAssets"/> finds them unreferenced. A missing or
/// malformed resource is logged as an error naming it and gives null.
/// </summary>
public static class PackageResources
{
    private static readonly Dictionary<(Type Type, string Name), EngineObject> _cache = [];

    private static readonly JsonSerializerOptions _settingsOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    static PackageResources() => EngineRuntime.RegisterResetHook(_cache.Clear);

    public static T? Load<T>(string name) where T : EngineObject => (T?)Load(name, typeof(T));

    /// <summary>An asset of <paramref name="type"/> (text, texture, sprite, sprite atlas, template, material or shader), or null.</summary>
    public static EngineObject? Load(string name, Type type)
    {
        var kind = KindOf(type);
        if (kind is null)
        {
            EngineConsole.LogError($"Resource '{name}': {type.Name} is not a kind of asset the resources hold.");
            return null;
        }
        if (_cache.TryGetValue((kind, name), out var cached) && !cached.IsDestroyed)
            return type.IsInstanceOfType(cached) ? cached : null;
        var asset = Read(name, kind);
        if (asset is not null)
            _cache[(kind, name)] = asset;
        return asset;
    }

    /// <summary>True when a resource of that kind exists, without loading it or logging.</summary>
    public static bool Exists<T>(string name) where T : EngineObject
    {
        var kind = KindOf(typeof(T));
        return kind is not null && IsSafeName(name) && FindFile(name, kind) is not null;
    }

    /// <summary>
    /// A settings asset: <c>name.json</c> read into a new <typeparamref name="T"/>; fields the file leaves out keep
    /// their code defaults. Null, with an error naming it, when missing or malformed.
    /// </summary>
    public static T? LoadSettings<T>(string name) where T : class
    {
        var path = !IsSafeName(name) ? null : Existing(Path.Combine(AppPaths.ResourcesPath, name + ".json"));
        if (path is null)
        {
            EngineConsole.LogError($"Settings asset '{name}' not found in the resources ({name}.json).");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), _settingsOptions)
                ?? throw new JsonException("the document is null");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException)
        {
            EngineConsole.LogError($"Settings asset '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    internal static IEnumerable<EngineObject> Cached => _cache.Values;

    internal static void Forget(EngineObject asset)
    {
        // Removing while enumerating is allowed.
        foreach (var (key, cached) in _cache)
        {
            if (cached == asset)
                _cache.Remove(key);
        }
    }

    /// <summary>Starts unloading every cached or bundle asset that no live component references; routines may yield on it.</summary>
    public static EngineOperation UnloadUnusedAssets() => UnusedAssetSweep.Start();

    private static Type? KindOf(Type type)
    {
        if (type == typeof(TextAsset) || type == typeof(Sprite) || type == typeof(SpriteAtlas) || type == typeof(ObjectTemplate)
            || type == typeof(Material) || type == typeof(Shader))
            return type;
        if (type == typeof(Texture2D) || type == typeof(Texture))
            return typeof(Texture2D);
        return null;
    }

    private static EngineObject? Read(string name, Type kind)
    {
        if (!IsSafeName(name))
        {
            EngineConsole.LogError($"Resource name '{name}' is not a path inside the resource folder.");
            return null;
        }
        var path = FindFile(name, kind);
        if (path is null)
        {
            EngineConsole.LogError($"Resource '{name}' ({kind.Name}) not found in the resources.");
            return null;
        }
        try
        {
            return kind == typeof(TextAsset) ? new TextAsset(LastPart(name), File.ReadAllBytes(path))
                : kind == typeof(Texture2D) ? Texture2D.FromPng(LastPart(name), File.ReadAllBytes(path))
                : kind == typeof(Sprite) ? Sprite.Whole(LastPart(name), TextureOf(name, path))
                : kind == typeof(SpriteAtlas) ? AtlasDocument.Read(LastPart(name), path)
                : kind == typeof(Material) ? MaterialDocument.Read(LastPart(name), File.ReadAllBytes(path), FindExisting)
                : kind == typeof(Shader) ? ShaderDocument.Read(LastPart(name), File.ReadAllBytes(path), FindExisting)
                : ObjectTemplate.FromJson(LastPart(name), File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or JsonException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Resource '{name}' ({kind.Name}) is malformed: {e.Message}");
            return null;
        }
    }

    // A sprite shares the texture of the same name, so both loads give one image.
    private static Texture2D TextureOf(string name, string path)
    {
        if (_cache.TryGetValue((typeof(Texture2D), name), out var cached) && !cached.IsDestroyed)
            return (Texture2D)cached;
        var texture = Texture2D.FromPng(LastPart(name), File.ReadAllBytes(path));
        _cache[(typeof(Texture2D), name)] = texture;
        return texture;
    }

    /// <summary>A resource that a material or shader document names, without an error when it is missing.</summary>
    internal static EngineObject? FindExisting(string name, Type type) =>
        KindOf(type) is { } kind && IsSafeName(name) && FindFile(name, kind) is not null ? Load(name, type) : null;

    private static string? FindFile(string name, Type kind)
    {
        var basePath = Path.Combine(AppPaths.ResourcesPath, name);
        string[] candidates = kind == typeof(TextAsset) ? [basePath + ".txt", basePath + ".json", basePath + ".bytes", basePath]
            : kind == typeof(SpriteAtlas) ? [basePath + ".atlas.json"]
            : kind == typeof(ObjectTemplate) ? [basePath + ".template.json"]
            : kind == typeof(Material) ? name.EndsWith(".mat", StringComparison.Ordinal) ? [basePath + ".mat.json", basePath + ".json"] : [basePath + ".mat.json"]
            : kind == typeof(Shader) ? [basePath + ".shader.json"]
            : [basePath + ".png"];
        return candidates.Select(Existing).FirstOrDefault(p => p is not null);
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    // Names come from the downloaded game too: none may leave the resource folder.
    private static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !Path.IsPathRooted(name) && !name.Contains('\\')
        && !name.Split('/').Any(part => part is "" or "." or "..");

    private static string LastPart(string name) => name[(name.LastIndexOf('/') + 1)..];
}
