using System.Reflection;
using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// Wires a click event of a template's component to methods of components in the same template:
/// <c>"OnClick": [ { "object": "Panel/Button1", "component": "MessageBoxButton", "method": "OnClick" } ]</c>.
/// "object" is a path from the template's root ("" the root) and may be left out for the component's own object;
/// "component" is a type's name or full name; "method" a public instance method without parameters.
/// </summary>
internal static class ClickBindings
{
    /// <summary>True when <paramref name="memberName"/> is a click event of the component; its bindings are then added or logged.</summary>
    public static bool TryBind(string where, SceneObject root, Component component, string memberName, JsonElement element)
    {
        if (FindEvent(component, memberName) is not { } clickEvent)
            return false;
        if (element.ValueKind != JsonValueKind.Array)
        {
            EngineConsole.LogError($"{where}: a click event is given as a list of {{\"object\", \"component\", \"method\"}} bindings.", component);
            return true;
        }
        foreach (var binding in element.EnumerateArray())
        {
            if (Resolve(root, component.Owner, binding, out var problem) is { } call)
                clickEvent.AddListener(call);
            else
                EngineConsole.LogError($"{where}: {problem}", component);
        }
        return true;
    }

    private static UIClickEvent? FindEvent(Component component, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        var type = component.GetType();
        if (JsonMemberValue.PublicProperty(type, name) is { } property && property.PropertyType == typeof(UIClickEvent))
        {
            try
            {
                return property.GetValue(component) as UIClickEvent;
            }
            catch (TargetInvocationException)
            {
                // The component's own getter failed; the value is then reported as a member it cannot set.
                return null;
            }
        }
        if (type.GetField(name, Flags) is { } field && field.FieldType == typeof(UIClickEvent))
            return field.GetValue(component) as UIClickEvent;
        return null;
    }

    private static Action? Resolve(SceneObject root, SceneObject own, JsonElement binding, out string problem)
    {
        problem = "";
        if (binding.ValueKind != JsonValueKind.Object)
        {
            problem = "a click binding is an object with \"component\" and \"method\".";
            return null;
        }
        var path = Text(binding, "object");
        var typeName = Text(binding, "component");
        var methodName = Text(binding, "method");
        if (string.IsNullOrEmpty(typeName) || string.IsNullOrEmpty(methodName))
        {
            problem = "a click binding needs a \"component\" and a \"method\".";
            return null;
        }
        var target = path is null ? own : path.Length == 0 ? root : root.FindChild(path);
        if (target is null)
        {
            problem = $"click binding: no object '{DocumentJson.Shorten(path ?? "")}' in the template.";
            return null;
        }
        var component = target.Components.FirstOrDefault(c => !c.IsDestroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName));
        if (component is null)
        {
            problem = $"click binding: object '{DocumentJson.Shorten(path ?? own.Name)}' has no component '{DocumentJson.Shorten(typeName)}'.";
            return null;
        }
        var method = component.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is null)
        {
            problem = $"click binding: {DocumentJson.Shorten(typeName)} has no public method '{DocumentJson.Shorten(methodName)}' without parameters.";
            return null;
        }
        Action call = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(component) : () => method.Invoke(component, null);
        return () =>
        {
            // The template's objects may be gone by the time of a later click.
            if (!component.IsDestroyed)
                call();
        };
    }

    private static string? Text(JsonElement binding, string name) =>
        binding.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
