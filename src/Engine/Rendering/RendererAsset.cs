using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zemba.Engine;

/// <summary>
/// A renderer's list of features. Loaded from JSON:
/// <c>{ "name": "...", "features": [ { "type": "Namespace.TypeName", "name": "...", "active": true, "settings": { "field": value } } ] }</c>;
/// settings are public fields or properties of the feature by name, and asset references (materials,
/// textures, meshes, shaders) are names looked up through the given lookup.
/// </summary>
public sealed class RendererAsset
{
    private ForwardRenderer? _renderer;

    public RendererAsset(string name = "Renderer")
    {
        Name = name;
    }

    public string Name { get; set; }

    public List<RenderFeature> Features { get; } = [];

    /// <summary>The renderer, its features created on first use and after <see cref="SetDirty"/>.</summary>
    public ForwardRenderer Renderer
    {
        get
        {
            if (_renderer is null)
            {
                foreach (var feature in Features)
                {
                    try
                    {
                        feature.Create();
                    }
                    catch (Exception e)
                    {
                        EngineConsole.LogError($"Render feature '{feature}' failed to create: {e}");
                    }
                }
                _renderer = new ForwardRenderer(this);
            }
            return _renderer;
        }
    }

    /// <summary>Builds the features again before the next frame, as after an edit of the asset.</summary>
    public void SetDirty() => _renderer = null;

    public static RendererAsset FromJson(string json, Func<string, Type, EngineObject?>? assetLookup = null)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var asset = new RendererAsset(root.TryGetProperty("name", out var name) ? name.GetString() ?? "Renderer" : "Renderer");
        if (!root.TryGetProperty("features", out var features))
            return asset;
        if (features.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"Renderer asset '{asset.Name}': \"features\" is not a list.");
        var options = SettingsOptions(assetLookup);
        foreach (var entry in features.EnumerateArray())
            asset.Features.Add(ReadFeature(asset.Name, entry, options));
        return asset;
    }

    public static RendererAsset Load(string path, Func<string, Type, EngineObject?>? assetLookup = null) =>
        FromJson(File.ReadAllText(path), assetLookup);

    /// <summary>
    /// The asset in the resource text <paramref name="name"/> (<c>name.json</c>), or null with the error logged.
    /// References the lookup does not resolve are tried as registered shaders, then as resources (materials,
    /// shaders, textures), then as assets of the loaded bundles, the last loaded first.
    /// </summary>
    public static RendererAsset? LoadResource(string name, Func<string, Type, EngineObject?>? assetLookup = null)
    {
        if (PackageResources.Load<TextAsset>(name) is not { } text)
            return null;
        try
        {
            return FromJson(text.Text, (reference, type) => assetLookup?.Invoke(reference, type) ?? FromResources(reference, type));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            EngineConsole.LogError($"Renderer asset resource '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    private static EngineObject? FromResources(string name, Type type)
    {
        if (type == typeof(Shader) && Shader.Find(name) is { } registered)
            return registered;
        var kind = type.IsAssignableFrom(typeof(Texture2D)) ? typeof(Texture2D) : type;
        if (PackageResources.FindExisting(name, kind) is { } resource)
            return resource;
        for (var i = Bundle.Loaded.Count - 1; i >= 0; i--)
        {
            if (((IAssetSource)Bundle.Loaded[i]).FindAsset(name, kind) is { } asset)
                return asset;
        }
        return null;
    }

    private static RenderFeature ReadFeature(string assetName, JsonElement entry, JsonSerializerOptions options)
    {
        var typeName = entry.TryGetProperty("type", out var typeElement) ? typeElement.GetString() : null;
        if (string.IsNullOrEmpty(typeName))
            throw new InvalidDataException($"Renderer asset '{assetName}': a feature has no \"type\".");
        var type = TypeResolver.Find(typeName) ?? Type.GetType(typeName)
            ?? throw new InvalidDataException($"Renderer asset '{assetName}': feature type '{typeName}' is unknown.");
        if (!typeof(RenderFeature).IsAssignableFrom(type) || type.IsAbstract)
            throw new InvalidDataException($"Renderer asset '{assetName}': '{typeName}' is not a render feature.");
        var feature = (RenderFeature)Activator.CreateInstance(type)!;
        feature.Name = entry.TryGetProperty("name", out var name) ? name.GetString() ?? type.Name : type.Name;
        if (entry.TryGetProperty("active", out var active))
            feature.IsActive = active.GetBoolean();
        if (entry.TryGetProperty("settings", out var settings))
        {
            foreach (var property in settings.EnumerateObject())
                Assign(assetName, feature, property, options);
        }
        return feature;
    }

    private static void Assign(string assetName, RenderFeature feature, JsonProperty property, JsonSerializerOptions options)
    {
        const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;
        var type = feature.GetType();
        try
        {
            if (type.GetField(property.Name, Members) is { IsInitOnly: false } field)
                field.SetValue(feature, property.Value.Deserialize(field.FieldType, options));
            else if (type.GetProperty(property.Name, Members) is { CanWrite: true } member)
                member.SetValue(feature, property.Value.Deserialize(member.PropertyType, options));
            else
                EngineConsole.LogWarning($"Renderer asset '{assetName}': feature '{feature.Name}' has no setting '{property.Name}'; ignored.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Renderer asset '{assetName}': setting '{property.Name}' of '{feature.Name}' is invalid: {e.Message}", e);
        }
    }

    private static JsonSerializerOptions SettingsOptions(Func<string, Type, EngineObject?>? assetLookup) => new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(), new AssetReferenceConverterFactory(assetLookup) },
    };

    /// <summary>Reads asset fields from their names; a name the lookup does not know reads as none.</summary>
    private sealed class AssetReferenceConverterFactory(Func<string, Type, EngineObject?>? lookup) : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeof(EngineObject).IsAssignableFrom(typeToConvert);

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(typeToConvert), lookup)!;
    }

    private sealed class AssetReferenceConverter<T>(Func<string, Type, EngineObject?>? lookup) : JsonConverter<T> where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
                return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"a {typeof(T).Name} is given by its name");
            var name = reader.GetString()!;
            if (lookup?.Invoke(name, typeof(T)) is T found)
                return found;
            EngineConsole.LogWarning($"Renderer asset: {typeof(T).Name} '{name}' not found.");
            return null;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }
}

/// <summary>The pipeline's top-level settings: its renderers, the first of which draws every camera.</summary>
public sealed class RenderPipelineAsset
{
    // Not public: a helper of the game reads the list by reflection under this name.
    private readonly RendererAsset[] _rendererDataList;

    public RenderPipelineAsset(params RendererAsset[] renderers)
    {
        _rendererDataList = renderers.Length > 0 ? renderers.ToArray() : [new RendererAsset()];
    }

    public RendererAsset DefaultRenderer => _rendererDataList[0];

    internal IReadOnlyList<RendererAsset> Renderers => _rendererDataList;
}
