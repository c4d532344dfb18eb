using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZembaHot;

/// <summary>JSON arrays through a reader and writer of flat records, which only know objects.</summary>
public sealed class JsonHelper
{
    // Flat records are read and written by their public fields, as the game's records declare them.
    internal static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>The array that the JSON array text holds. Reader failures reach the caller.</summary>
    public static T[] GetJsonArray<T>(string json)
    {
        var wrapped = "{\"array\": " + json + "}";
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(wrapped, RecordOptions);
        return wrapper?.array!;
    }

    /// <summary>
    /// The arrays of an array of arrays, found by scanning for brackets: inner arrays may hold neither nested
    /// arrays nor closing brackets inside their texts. Any failure gives an empty result.
    /// </summary>
    public static T[][] GetJsonArrays<T>(string json)
    {
        try
        {
            var arrays = new List<T[]>();
            var open = json.IndexOf('[', 1);
            if (open < 0)
                return [];
            while (open >= 0)
            {
                var close = json.IndexOf(']', open);
                if (close < 0)
                    return [];
                arrays.Add(GetJsonArray<T>(json.Substring(open, close - open + 1)));
                open = json.IndexOf('[', close);
            }
            return arrays.ToArray();
        }
        catch (Exception)
        {
            return [];
        }
    }

    /// <summary>The JSON array text of the list, each item written compactly.</summary>
    public static string ToJsonArray<T>(IEnumerable<T> array)
    {
        var text = new StringBuilder("[");
        var first = true;
        foreach (var item in array)
        {
            if (!first)
                text.Append(',');
            first = false;
            text.Append(JsonSerializer.Serialize(item, RecordOptions));
        }
        return text.Append(']').ToString();
    }

    private sealed class Wrapper<T>
    {
        [JsonInclude]
        public T[]? array = null;
    }
}
