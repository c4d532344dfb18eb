using System.Reflection;
using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// Sets a field or property of a component or render feature from a document's value. The member's type and its
/// setters are the game's code: whatever they or the deserializer throw becomes a problem text for the caller's
/// line, never an exception out of the load.
/// </summary>
internal static class JsonMemberValue
{
    /// <summary>
    /// The public instance property of that name, of the type itself before its bases, without an index. The
    /// reflection look-up by name throws when indexers or a hiding property share the name.
    /// </summary>
    public static PropertyInfo? PublicProperty(Type type, string name)
    {
        for (var declaring = type; declaring is not null; declaring = declaring.BaseType)
        {
            if (DeclaredProperty(declaring, name, BindingFlags.Instance | BindingFlags.Public) is { } property)
                return property;
        }
        return null;
    }

    /// <summary>The property of that name declared by the type itself, without an index.</summary>
    public static PropertyInfo? DeclaredProperty(Type type, string name, BindingFlags flags) =>
        type.GetProperties(flags | BindingFlags.DeclaredOnly).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);

    public static Type TypeOf(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    public static bool TrySet(object target, MemberInfo member, JsonElement element, JsonSerializerOptions options, out string problem)
    {
        object? value;
        try
        {
            value = element.Deserialize(TypeOf(member), options);
        }
        catch (Exception e)
        {
            problem = $"bad value {Shorten(element)} for {TypeOf(member).Name}: {Inner(e).Message}";
            return false;
        }
        return TryAssign(target, member, value, out problem);
    }

    public static bool TryAssign(object target, MemberInfo member, object? value, out string problem)
    {
        problem = "";
        try
        {
            if (member is FieldInfo field)
                field.SetValue(target, value);
            else
                ((PropertyInfo)member).SetValue(target, value);
            return true;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            problem = $"setting {TypeOf(member).Name} failed: {Inner(e).Message}";
            return false;
        }
    }

    public static Exception Inner(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;

    private static string Shorten(JsonElement element) => DocumentJson.Shorten(element.GetRawText(), 60);
}
