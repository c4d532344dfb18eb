using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace ZembaHot;

/// <summary>
/// Reads a peer's flat JSON answer the way the peer writes it: it is judged only on the fields the system reads.
/// A null counts as an absent key; a field never read may hold any value, and one that does not fit its type
/// keeps the default. A field that is read must fit its type, or the text is no answer.
/// </summary>
internal static class LenientJson
{
    /// <summary>The record, or null when the text is not one JSON object or a field that is read does not fit.</summary>
    public static T? Read<T>(string text, JsonTypeInfo<T> typeInfo, IReadOnlySet<string> readFields, out IReadOnlySet<string> present)
        where T : class
    {
        present = new HashSet<string>();
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
                return null;
            var types = typeInfo.Properties.ToDictionary(p => p.Name, p => p.PropertyType, StringComparer.Ordinal);
            var kept = new JsonObject();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (name, value) in root)
            {
                if (value is null || !types.TryGetValue(name, out var type))
                    continue;
                if (!Fits(value, type))
                {
                    if (readFields.Contains(name))
                        return null;
                    continue;
                }
                kept[name] = value.DeepClone();
                names.Add(name);
            }
            present = names;
            return kept.Deserialize(typeInfo);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static bool Fits(JsonNode value, Type type)
    {
        if (type == typeof(bool))
            return value.GetValueKind() is JsonValueKind.True or JsonValueKind.False;
        if (type == typeof(string))
            return value.GetValueKind() == JsonValueKind.String;
        if (type == typeof(int))
            return value.GetValueKind() == JsonValueKind.Number && value.AsValue().TryGetValue<int>(out _);
        if (type == typeof(long))
            return value.GetValueKind() == JsonValueKind.Number && value.AsValue().TryGetValue<long>(out _);
        if (type == typeof(List<string>))
            return value is JsonArray items && items.All(item => item?.GetValueKind() == JsonValueKind.String);
        return false;
    }
}
