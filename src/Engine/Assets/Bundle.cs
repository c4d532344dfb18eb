namespace Zemba.Engine;

/// <summary>
/// A loaded bundle file (layout: <see cref="BundleFormat"/>): scenes loadable by name through
/// <see cref="SceneLoader"/> while it is loaded, and assets (templates, texts, images). Bundles are untrusted
/// input: a missing, truncated or malformed one is logged as an error naming it and is not loaded.
/// </summary>
public sealed class Bundle : IAssetSource
{
    private static readonly List<Bundle> _loaded = [];

    private readonly List<BundleEntry> _entries;
    private readonly Dictionary<(Type Kind, string Name), EngineObject> _assets = [];
    private byte[] _data;

    static Bundle() => EngineRuntime.RegisterResetHook(_loaded.Clear);

    private Bundle(string path, ulong offset, List<BundleEntry> entries, byte[] data)
    {
        FilePath = path;
        Offset = offset;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _entries = entries;
        _data = data;
    }

    public string Name { get; }

    public string FilePath { get; }

    public ulong Offset { get; }

    public bool IsUnloaded { get; private set; }

    public static IReadOnlyList<Bundle> Loaded => _loaded;

    public IReadOnlyList<string> SceneNames => _entries.Where(e => e.Kind == BundleEntryKind.Scene).Select(e => e.Name).ToList();

    public IReadOnlyList<string> AssetNames => _entries.Where(e => e.Kind != BundleEntryKind.Scene).Select(e => e.Name).ToList();

    /// <summary>Reads the bundle that starts at <paramref name="offset"/> in the file; null, with an error, when it cannot.</summary>
    public static Bundle? LoadFromFile(string path, ulong offset = 0)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        if (_loaded.Any(b => b.FilePath == fullPath && b.Offset == offset))
        {
            EngineConsole.LogError($"Bundle '{path}' is already loaded; unload it first.");
            return null;
        }
        try
        {
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var (entries, data) = BundleFormat.Read(file, offset);
            var bundle = new Bundle(fullPath, offset, entries, data);
            _loaded.Add(bundle);
            return bundle;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            EngineConsole.LogError($"Bundle '{path}' not found.");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            EngineConsole.LogError($"Bundle '{path}' at offset {offset} is malformed: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Bundle '{path}' could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Loads the bundle in the next frame; <see cref="BundleLoad.Bundle"/> is null when it could not.</summary>
    public static BundleLoad LoadFromFileAsync(string path, ulong offset = 0) => new(path, offset);

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAll(bool unloadLoadedObjects)
    {
        foreach (var bundle in _loaded.ToArray())
            bundle.Unload(unloadLoadedObjects);
    }

    public bool Contains(string name) => _entries.Any(e => e.Name == name);

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>An asset of that type and name (a template, a text, an image as texture or sprite, a material, a shader), or null with an error.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (IsUnloaded)
        {
            EngineConsole.LogError($"Bundle '{Name}' is unloaded; asset '{name}' cannot be loaded from it.");
            return null;
        }
        var asset = FindAsset(name, type, out var malformed);
        if (asset is null && !malformed)
            EngineConsole.LogError($"Bundle '{Name}' holds no {type.Name} '{name}'.");
        return asset;
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadLoadedObjects"/> the assets taken from it are destroyed too.</summary>
    public void Unload(bool unloadLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        _loaded.Remove(this);
        if (unloadLoadedObjects)
        {
            foreach (var asset in _assets.Values)
                EngineObject.Destroy(asset);
        }
        _assets.Clear();
        _data = [];
    }

    /// <summary>Unloads the bundle in the next frame; routines may yield on the operation.</summary>
    public EngineOperation UnloadAsync(bool unloadLoadedObjects) => new DeferredWork(() => Unload(unloadLoadedObjects));

    internal static Bundle? FindScene(string sceneName) =>
        _loaded.LastOrDefault(b => b._entries.Any(e => e.Kind == BundleEntryKind.Scene && e.Name == sceneName));

    internal SceneDocument ReadScene(string sceneName)
    {
        var entry = _entries.First(e => e.Kind == BundleEntryKind.Scene && e.Name == sceneName);
        return TemplateJson.ParseScene(sceneName, Bytes(entry));
    }

    internal IEnumerable<EngineObject> LoadedAssets => _assets.Values;

    internal void Forget(EngineObject asset)
    {
        foreach (var key in _assets.Where(p => p.Value == asset).Select(p => p.Key).ToArray())
            _assets.Remove(key);
    }

    EngineObject? IAssetSource.FindAsset(string name, Type type) => IsUnloaded ? null : FindAsset(name, type);

    private EngineObject? FindAsset(string name, Type type) => FindAsset(name, type, out _);

    /// <summary>The asset, or null: <paramref name="malformed"/> tells an entry that failed to read (its error logged) from none.</summary>
    private EngineObject? FindAsset(string name, Type type, out bool malformed)
    {
        malformed = false;
        var kind = type == typeof(Texture) ? typeof(Texture2D) : type;
        if (_assets.TryGetValue((kind, name), out var cached) && !cached.IsDestroyed)
            return cached;
        var entryKind = kind == typeof(ObjectTemplate) ? BundleEntryKind.Template
            : kind == typeof(TextAsset) ? BundleEntryKind.Text
            : kind == typeof(Texture2D) || kind == typeof(Sprite) ? BundleEntryKind.Image
            : kind == typeof(Material) ? BundleEntryKind.Material
            : kind == typeof(Shader) ? BundleEntryKind.Shader
            : (BundleEntryKind?)null;
        var entry = entryKind is null ? null : _entries.FirstOrDefault(e => e.Kind == entryKind && e.Name == name);
        if (entry is null)
            return null;
        EngineObject asset;
        try
        {
            asset = entry.Kind switch
            {
                BundleEntryKind.Template => ObjectTemplate.FromJson(name, Bytes(entry), this),
                BundleEntryKind.Text => new TextAsset(name, Bytes(entry).ToArray()),
                BundleEntryKind.Material => MaterialDocument.Read(name, Bytes(entry), FindAsset),
                BundleEntryKind.Shader => ShaderDocument.Read(name, Bytes(entry), FindAsset),
                _ when kind == typeof(Sprite) => Sprite.Whole(name, FindAsset(name, typeof(Texture2D)) as Texture2D
                    ?? throw new InvalidDataException("its image could not be read.")),
                _ => Texture2D.FromPng(name, Bytes(entry).ToArray()),
            };
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            EngineConsole.LogError($"Asset '{name}' of bundle '{Name}' is malformed: {e.Message}");
            malformed = true;
            return null;
        }
        _assets[(kind, name)] = asset;
        return asset;
    }

    private ReadOnlySpan<byte> Bytes(BundleEntry entry) => _data.AsSpan(entry.Offset, entry.Length);

    public override string ToString() => $"{Name} (bundle)";
}

/// <summary>A bundle loading in the background; done in the frame after it was started.</summary>
public sealed class BundleLoad : EngineOperation
{
    private readonly string _path;
    private readonly ulong _offset;

    internal BundleLoad(string path, ulong offset)
    {
        _path = path;
        _offset = offset;
    }

    /// <summary>The loaded bundle once done; null when it could not be loaded (the error is logged).</summary>
    public Bundle? Bundle { get; private set; }

    internal override void Step()
    {
        Bundle = Bundle.LoadFromFile(_path, _offset);
        Finish();
    }
}

/// <summary>Work done at the start of the next frame.</summary>
internal sealed class DeferredWork(Action work) : EngineOperation
{
    internal override void Step()
    {
        try
        {
            work();
        }
        finally
        {
            Finish();
        }
    }
}
