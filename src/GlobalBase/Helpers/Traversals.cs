/// <summary>Walks over lists and dictionaries, and calls lists of actions.</summary>
public static class Traversals
{
    /// <summary>
    /// Calls <paramref name="act"/> for each item. Forward walks read the count before every step, so appended
    /// items are visited; backward walks read it once, so the current item may be removed.
    /// </summary>
    public static void Traversal<T>(IList<T> list, Action<T> act, bool reverse = false)
    {
        if (act is null)
            return;
        Traversal(list, (_, item) => act(item), reverse);
    }

    /// <summary>Calls <paramref name="act"/> with each item's position and the item.</summary>
    public static void Traversal<T>(IList<T> list, Action<int, T> act, bool reverse = false)
    {
        if (act is null)
            return;
        ArgumentNullException.ThrowIfNull(list);
        if (reverse)
        {
            for (var i = list.Count - 1; i >= 0; i--)
                act(i, list[i]);
        }
        else
        {
            for (var i = 0; i < list.Count; i++)
                act(i, list[i]);
        }
    }

    /// <summary>
    /// Calls <paramref name="act"/> for each entry, in key order when a comparer is given. Values are looked up
    /// as the walk reaches them; a key removed by an earlier call fails the lookup.
    /// </summary>
    public static void Traversal<T, K>(IDictionary<T, K> dict, Action<T, K> act, IComparer<T>? keyComparer = null, bool reverse = false)
    {
        if (act is null)
            return;
        ArgumentNullException.ThrowIfNull(dict);
        var keys = new List<T>(dict.Keys);
        if (keyComparer is not null)
            keys.Sort(keyComparer);
        Traversal(keys, key => act(key, dict[key]), reverse);
    }

    public static void Invoke(IList<Action> actionList)
    {
        if (actionList is null)
            return;
        for (var i = 0; i < actionList.Count; i++)
            actionList[i]();
    }

    public static void Invoke<T>(IList<Action<T>> actionList, T data)
    {
        if (actionList is null)
            return;
        for (var i = 0; i < actionList.Count; i++)
            actionList[i](data);
    }

    public static void Invoke<T>(Action<T> action, IList<T> data)
    {
        if (action is null)
            return;
        ArgumentNullException.ThrowIfNull(data);
        for (var i = 0; i < data.Count; i++)
            action(data[i]);
    }
}
