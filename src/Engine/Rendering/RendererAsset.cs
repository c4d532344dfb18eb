using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zemba.Engine;

/// <summary>
/// A renderer's list of features. Loaded from JSON:
/// <c>{ "name": "...", "features": [ { "type": "Namespace.TypeName", "name": "...", "active": true, "settings": { "field": value } } ] }</c>;
/// settings are public fields or properties of the feature by name, and asset references (materials,
/// textures, meshes, shaders) are names looked up through the given lookup. A malformed document fails as
/// <see cref="InvalidDataException"/> naming the asset and what is wrong.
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

    /// <summary>
    /// The renderer, its features created on first use and after <see cref="SetDirty"/>. A feature whose
    /// <see cref="RenderFeature.Create"/> fails is logged and left out of <see cref="Features"/>, so no frame runs it half-built.
    /// </summary>
    public ForwardRenderer Renderer
    {
        get
        {
            if (_renderer is null)
            {
                Features.RemoveAll(feature =>
                {
                    try
                    {
                        feature.Create();
                        return false;
                    }
                    catch (Exception e)
                    {
                        EngineConsole.LogError($"Renderer asset '{Name}': render feature '{DocumentJson.Shorten(feature.ToString())}' failed to create and is left out: {e}");
                        return true;
                    }
                });
                _renderer = new ForwardRenderer(this);
            }
            return _renderer;
        }
    }

    /// <summary>Builds the features again before the next frame, as after an edit of the asset.</summary>
    public void SetDirty() => _renderer = null;

    public static RendererAsset FromJson(string json, Func<string, Type, EngineObject?>? assetLookup = null)
    {
        var asset = new RendererAsset();
        try
        {
            using var document = DocumentJson.ParseObject(System.Text.Encoding.UTF8.GetBytes(json));
            var root = document.RootElement;
            asset.Name = DocumentJson.Text(root, "name") ?? asset.Name;
            if (DocumentJson.Of(root, "features", JsonValueKind.Array, "a list") is not { } features)
                return asset;
            var options = SettingsOptions(assetLookup);
            var index = 0;
            foreach (var entry in features.EnumerateArray())
                asset.Features.Add(ReadFeature(asset.Name, index++, entry, options));
            return asset;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Renderer asset '{DocumentJson.Shorten(asset.Name)}': {e.Message}", e);
        }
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
        catch (InvalidDataException e)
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

    private static RenderFeature ReadFeature(string assetName, int index, JsonElement entry, JsonSerializerOptions options)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"feature {index} is not an object.");
        var typeName = DocumentJson.Text(entry, "type");
        if (string.IsNullOrEmpty(typeName))
            throw new InvalidDataException($"feature {index} has no \"type\".");
        var type = TypeResolver.Find(typeName)
            ?? throw new InvalidDataException($"feature type '{DocumentJson.Shorten(typeName)}' is unknown.");
        if (!typeof(RenderFeature).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidDataException($"'{DocumentJson.Shorten(typeName)}' is not a render feature with a constructor without parameters.");
        RenderFeature feature;
        try
        {
            feature = (RenderFeature)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            throw new InvalidDataException($"feature '{type.Name}' could not be made: {e.InnerException?.Message}", e);
        }
        feature.Name = DocumentJson.Text(entry, "name") ?? type.Name;
        feature.IsActive = DocumentJson.Flag(entry, "active") ?? feature.IsActive;
        if (DocumentJson.Of(entry, "settings", JsonValueKind.Object, "an object of settings") is { } settings)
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
        MemberInfo? member = type.GetField(property.Name, Members) is { IsInitOnly: false, IsLiteral: false } field ? field
            : JsonMemberValue.PublicProperty(type, property.Name) is { SetMethod.IsPublic: true } settable ? settable
            : null;
        if (member is null)
        {
            EngineConsole.LogWarning($"Renderer asset '{DocumentJson.Shorten(assetName)}': feature '{DocumentJson.Shorten(feature.Name)}' has no setting '{DocumentJson.Shorten(property.Name)}'; ignored.");
            return;
        }
        if (!JsonMemberValue.TrySet(feature, member, property.Value, options, out var problem))
            throw new InvalidDataException($"setting '{DocumentJson.Shorten(property.Name)}' of '{DocumentJson.Shorten(feature.Name)}' is invalid: {problem}");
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
