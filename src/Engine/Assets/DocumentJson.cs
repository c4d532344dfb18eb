using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// The one way the engine reads its JSON documents (materials, shaders, renderer assets, the layer table, template
/// values). Every text of a document, names included, is decoded once when it is parsed, so a text that is not valid
/// UTF-8 or holds a lone surrogate fails there as <see cref="InvalidDataException"/>, and the typed getters below
/// turn a value of the wrong kind into the same exception naming the key; the library's own getters would throw
/// <see cref="InvalidOperationException"/> from deep inside a load instead.
/// </summary>
internal static class DocumentJson
{
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A document whose root is an object and whose every text decodes; the caller disposes it.</summary>
    public static JsonDocument ParseObject(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            document = JsonDocument.Parse(json.ToArray(), _options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not valid JSON: {e.Message}", e);
        }
        try
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("it is not a JSON object.");
            CheckTexts(document.RootElement, "");
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>Decodes every text under <paramref name="element"/>; <paramref name="path"/> names where it sits, for the message.</summary>
    public static void CheckTexts(JsonElement element, string path)
    {
        if (BadText(element) is { } where)
            throw new InvalidDataException($"a text at '{Shorten(path + where)}' is not valid UTF-8 or UTF-16.");
    }

    // The path of the first text that does not decode, or null; built only on the way back from a failure.
    private static string? BadText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return "/(a name)";
                    }
                    if (BadText(property.Value) is { } below)
                        return "/" + Shorten(name, 40) + below;
                }
                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (BadText(item) is { } below)
                        return $"[{index}]{below}";
                    index++;
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return "";
                }
            default:
                return null;
        }
    }

    /// <summary>The text under <paramref name="key"/>, null when the key is absent.</summary>
    public static string? Text(JsonElement owner, string key) =>
        !owner.TryGetProperty(key, out var value) ? null
        : value.ValueKind == JsonValueKind.String ? value.GetString()
        : throw new InvalidDataException($"\"{key}\" is not a text.");

    /// <summary>The whole number under <paramref name="key"/>, null when the key is absent.</summary>
    public static int? WholeNumber(JsonElement owner, string key) =>
        !owner.TryGetProperty(key, out var value) ? null
        : value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number
        : throw new InvalidDataException($"\"{key}\" is not a whole number.");

    /// <summary>The true or false under <paramref name="key"/>, null when the key is absent.</summary>
    public static bool? Flag(JsonElement owner, string key) =>
        !owner.TryGetProperty(key, out var value) ? null
        : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
        : throw new InvalidDataException($"\"{key}\" is not true or false.");

    /// <summary>The value under <paramref name="key"/> when it is of <paramref name="kind"/>, null when the key is absent.</summary>
    public static JsonElement? Of(JsonElement owner, string key, JsonValueKind kind, string what) =>
        !owner.TryGetProperty(key, out var value) ? null
        : value.ValueKind == kind ? value
        : throw new InvalidDataException($"\"{key}\" is not {what}.");

    /// <summary>A text from the document for a message: long ones are cut, so a huge name cannot fill the console.</summary>
    public static string Shorten(string text, int length = 80) => text.Length <= length ? text : text[..(length - 3)] + "...";
}
