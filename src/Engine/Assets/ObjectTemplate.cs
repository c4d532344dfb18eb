namespace Zemba.Engine;

/// <summary>A stored object tree (name, tag, layer, active flag, components with values, children) to create copies of.</summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly TemplateNode _root;
    private readonly IAssetSource? _assets;

    private ObjectTemplate(string name, TemplateNode root, IAssetSource? assets) : base(name)
    {
        _root = root;
        _assets = assets;
    }

    /// <summary>Reads a template from its JSON; throws <see cref="InvalidDataException"/> naming it when malformed.</summary>
    public static ObjectTemplate FromJson(string name, string json) => FromJson(name, System.Text.Encoding.UTF8.GetBytes(json), null);

    internal static ObjectTemplate FromJson(string name, ReadOnlySpan<byte> json, IAssetSource? assets) =>
        new(name, TemplateJson.ParseTemplate(name, json), assets);

    /// <summary>
    /// Creates the objects under <paramref name="parent"/> (in the active scene when null) and returns the root.
    /// Components wake once their values are set.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Template '{Name}' has been unloaded.");
        return TemplateBuilder.Build(Name, _root, parent, _assets);
    }
}
