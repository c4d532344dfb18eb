using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zemba.Engine;

/// <summary>
/// One object of a template or a scene as stored in JSON:
/// <code>
/// { "name": "CameraManager", "tag": "Untagged", "layer": 0, "active": true,
///   "components": [ { "type": "Ns.TypeName", "enabled": true, "values": { "field": 1, "other": "text" } } ],
///   "children": [ { "name": "child", ... } ] }
/// </code>
/// Every key but "name" may be left out. A value may also be a reference: <c>{ "$object": "child/path" }</c>
/// (an object of the same template, "" for its root; a component of the member's type on it when the member is a
/// component), or <c>{ "$asset": "name" }</c> (an asset of the member's type from the same bundle, else the resources).
/// A click event (a button's "OnClick") takes a list of calls into the template's components (see <see cref="ClickBindings"/>).
/// </summary>
internal sealed class TemplateNode
{
    public string? Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public List<ComponentNode>? Components { get; set; }
    public List<TemplateNode>? Children { get; set; }
}

internal sealed class ComponentNode
{
    public string? Type { get; set; }
    public bool Enabled { get; set; } = true;
    public Dictionary<string, JsonElement>? Values { get; set; }
}

/// <summary>A scene in a bundle: its root objects, <c>{ "roots": [ object, ... ] }</c>.</summary>
internal sealed class SceneDocument
{
    public List<TemplateNode>? Roots { get; set; }
}

/// <summary>Parses and checks template and scene JSON; failures name the document and the object at fault.</summary>
internal static class TemplateJson
{
    private const int MaxObjects = 100_000;

    // Each distinct name is searched for in every loaded assembly once: this bounds what one document can cost.
    private const int MaxComponentTypes = 512;

    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static TemplateNode ParseTemplate(string documentName, ReadOnlySpan<byte> json)
    {
        var node = Deserialize<TemplateNode>(documentName, json);
        Check(documentName, node, "", new Tally());
        return node;
    }

    public static SceneDocument ParseScene(string documentName, ReadOnlySpan<byte> json)
    {
        var scene = Deserialize<SceneDocument>(documentName, json);
        scene.Roots ??= [];
        var tally = new Tally();
        foreach (var root in scene.Roots)
            Check(documentName, root, "", tally);
        return scene;
    }

    private static T Deserialize<T>(string documentName, ReadOnlySpan<byte> json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, _options) ?? throw new InvalidDataException($"'{documentName}' is empty (null).");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{documentName}' is not valid JSON: {e.Message}", e);
        }
    }

    private sealed class Tally
    {
        public int Objects;
        public readonly HashSet<string> ComponentTypes = new(StringComparer.Ordinal);
    }

    private static void Check(string documentName, TemplateNode? node, string parentPath, Tally tally)
    {
        if (node is null)
            throw new InvalidDataException($"'{documentName}': an object under '{parentPath}' is null.");
        if (++tally.Objects > MaxObjects)
            throw new InvalidDataException($"'{documentName}' holds more than {MaxObjects} objects.");
        if (string.IsNullOrEmpty(node.Name))
            throw new InvalidDataException($"'{documentName}': an object under '{parentPath}' has no name.");
        var path = TemplatePath.Of(parentPath, node.Name);
        if (node.Layer is < 0 or > 31)
            throw new InvalidDataException($"'{documentName}': object '{path}' has layer {node.Layer}; a layer is 0 to 31.");
        node.Tag ??= "Untagged";
        node.Components ??= [];
        node.Children ??= [];
        foreach (var component in node.Components)
        {
            if (component is null || string.IsNullOrWhiteSpace(component.Type))
                throw new InvalidDataException($"'{documentName}': object '{path}' has a component without a type name.");
            if (tally.ComponentTypes.Add(component.Type) && tally.ComponentTypes.Count > MaxComponentTypes)
                throw new InvalidDataException($"'{documentName}' names more than {MaxComponentTypes} component types.");
            component.Values ??= [];
            foreach (var (member, value) in component.Values)
            {
                try
                {
                    DocumentJson.CheckTexts(value, "");
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"'{documentName}': object '{path}', value '{DocumentJson.Shorten(member)}': {e.Message}", e);
                }
            }
        }
        foreach (var child in node.Children)
            Check(documentName, child, path, tally);
    }
}
