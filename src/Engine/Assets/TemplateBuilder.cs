using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zemba.Engine;

/// <summary>Where "$asset" references of a template are looked up first (its bundle); the resources come after.</summary>
internal interface IAssetSource
{
    EngineObject? FindAsset(string name, Type type);
}

/// <summary>
/// Creates the objects of a template. The tree is built inactive, its values are set, and only then is it put
/// under its parent and activated, so components wake with their values in place. A component type that no
/// loaded assembly defines, an unknown member or a bad value is logged with the object's path and skipped.
/// </summary>
internal static class TemplateBuilder
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly JsonSerializerOptions _valueOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    public static SceneObject Build(string documentName, TemplateNode node, SceneObject? parent, IAssetSource? assets)
    {
        var pending = new List<PendingValues>();
        var root = new SceneObject(node.Name!, parent);
        root.SetActive(false);
        Fill(documentName, root, node, TemplatePath.Of("", node.Name!), pending);
        foreach (var values in pending)
            Assign(documentName, root, values, assets);
        root.SetActive(node.Active);
        return root;
    }

    private static void Fill(string documentName, SceneObject target, TemplateNode node, string path, List<PendingValues> pending)
    {
        target.Tag = node.Tag;
        target.Layer = node.Layer;
        foreach (var componentNode in node.Components!)
        {
            var component = AddComponent(documentName, target, componentNode.Type!, path);
            if (component is null)
                continue;
            if (!componentNode.Enabled)
                component.Enabled = false;
            if (componentNode.Values!.Count > 0)
                pending.Add(new PendingValues(component, componentNode.Values, path));
        }
        foreach (var childNode in node.Children!)
        {
            var child = new SceneObject(childNode.Name!, target);
            if (!childNode.Active)
                child.SetActive(false);
            Fill(documentName, child, childNode, TemplatePath.Of(path, childNode.Name!), pending);
        }
    }

    private static Component? AddComponent(string documentName, SceneObject target, string typeName, string path)
    {
        var type = TypeResolver.Find(typeName);
        var shownName = DocumentJson.Shorten(typeName);
        if (type is null)
        {
            EngineConsole.LogError($"'{documentName}': object '{path}' names component type '{shownName}', which no loaded code assembly defines.", target);
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            EngineConsole.LogError($"'{documentName}': object '{path}' names '{shownName}', which is not a concrete component type.", target);
            return null;
        }
        try
        {
            return target.AddComponent(type);
        }
        catch (Exception e)
        {
            EngineConsole.LogError($"'{documentName}': object '{path}' could not add '{shownName}': {JsonMemberValue.Inner(e).Message}", target);
            return null;
        }
    }

    private static void Assign(string documentName, SceneObject root, PendingValues pending, IAssetSource? assets)
    {
        var componentType = pending.Component.GetType();
        foreach (var (memberName, element) in pending.Values)
        {
            var where = $"'{documentName}': object '{pending.Path}', {componentType.Name}.{DocumentJson.Shorten(memberName)}";
            if (ClickBindings.TryBind(where, root, pending.Component, memberName, element))
                continue;
            var member = FindMember(componentType, memberName);
            if (member is null)
            {
                EngineConsole.LogError($"{where}: no such field or settable property.", pending.Component);
                continue;
            }
            var memberType = JsonMemberValue.TypeOf(member);
            string problem;
            if (!IsReference(element, memberType))
                JsonMemberValue.TrySet(pending.Component, member, element, _valueOptions, out problem);
            else
            {
                var value = Reference(element, memberType, root, assets, out problem);
                if (problem.Length == 0)
                    JsonMemberValue.TryAssign(pending.Component, member, value, out problem);
            }
            if (problem.Length > 0)
                EngineConsole.LogError($"{where}: {problem}", pending.Component);
        }
    }

    // References and null are resolved here; engine objects are set only by reference; the rest is the serializer's.
    private static bool IsReference(JsonElement element, Type memberType) =>
        element.ValueKind == JsonValueKind.Null || typeof(EngineObject).IsAssignableFrom(memberType)
        || element.ValueKind == JsonValueKind.Object && (element.TryGetProperty("$object", out _) || element.TryGetProperty("$asset", out _));

    private static object? Reference(JsonElement element, Type memberType, SceneObject root, IAssetSource? assets, out string problem)
    {
        problem = "";
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("$object", out var objectPath))
        {
            if (objectPath.ValueKind != JsonValueKind.String)
            {
                problem = "\"$object\" is a path text.";
                return null;
            }
            var path = objectPath.GetString()!;
            var found = path.Length == 0 ? root : root.FindChild(path);
            if (found is null)
            {
                problem = $"no object '{DocumentJson.Shorten(path)}' in the template.";
                return null;
            }
            if (memberType.IsAssignableFrom(typeof(SceneObject)))
                return found;
            if (typeof(Component).IsAssignableFrom(memberType))
            {
                var component = found.GetComponent(memberType);
                if (component is null)
                    problem = $"object '{DocumentJson.Shorten(path)}' has no {memberType.Name}.";
                return component;
            }
            problem = $"a {memberType.Name} cannot hold an object reference.";
            return null;
        }
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("$asset", out var assetName))
        {
            if (assetName.ValueKind != JsonValueKind.String)
            {
                problem = "\"$asset\" is an asset name.";
                return null;
            }
            var name = assetName.GetString()!;
            var asset = assets?.FindAsset(name, memberType) ?? PackageResources.Load(name, memberType);
            if (asset is null)
                problem = $"asset '{DocumentJson.Shorten(name)}' ({memberType.Name}) not found.";
            return asset;
        }
        problem = $"a {memberType.Name} is set by a reference ({{\"$object\": path}} or {{\"$asset\": name}}).";
        return null;
    }

    private static MemberInfo? FindMember(Type componentType, string name)
    {
        // Members of the engine's own base classes (Enabled, Name) are not template values.
        for (var type = componentType; type is not null && type != typeof(Component); type = type.BaseType)
        {
            var field = type.GetField(name, MemberFlags);
            if (field is not null && !field.IsInitOnly && !field.IsLiteral)
                return field;
            var property = JsonMemberValue.DeclaredProperty(type, name, MemberFlags);
            if (property?.SetMethod is not null)
                return property;
        }
        return null;
    }

    private sealed record PendingValues(Component Component, Dictionary<string, JsonElement> Values, string Path);
}
