using Zemba.Engine;

/// <summary>
/// An event list text: comma-separated items read as key, value, key, value. Items are kept as they are,
/// empty ones too; a last unpaired item is dropped. A repeated key is the caller's mistake: the first
/// occurrence wins and a warning names it, so the event still reaches both SDKs.
/// </summary>
internal static class EventListText
{
    public static List<KeyValuePair<string, string>> Pairs(string? messages)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(messages))
            return pairs;
        var items = messages.Split(',');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < items.Length; i += 2)
        {
            if (!seen.Add(items[i]))
            {
                EngineConsole.LogWarning($"Event list text repeats the key \"{items[i]}\"; its first value is kept.");
                continue;
            }
            pairs.Add(new(items[i], items[i + 1]));
        }
        return pairs;
    }
}
