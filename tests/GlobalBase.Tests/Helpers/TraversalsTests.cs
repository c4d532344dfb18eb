namespace GlobalBase.Tests.Helpers;

public sealed class TraversalsTests
{
    [Fact]
    public void Forward_walk_visits_items_appended_by_the_action()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<int>();
        Traversals.Traversal(list, item =>
        {
            seen.Add(item);
            if (item < 4)
                list.Add(item + 2);
        });
        Assert.Equal([1, 2, 3, 4, 5], seen);
    }

    [Fact]
    public void Backward_walk_survives_removing_the_current_item()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var seen = new List<(int, string)>();
        Traversals.Traversal(list, (index, item) =>
        {
            seen.Add((index, item));
            list.RemoveAt(index);
        }, reverse: true);
        Assert.Equal([(3, "d"), (2, "c"), (1, "b"), (0, "a")], seen);
        Assert.Empty(list);
    }

    [Fact]
    public void Walks_without_an_action_do_nothing_even_without_a_list()
    {
        Traversals.Traversal<int>(null!, (Action<int>)null!);
        Traversals.Traversal<int>(null!, (Action<int, int>)null!);
        Traversals.Traversal<int, int>(null!, null!);
        Traversals.Invoke<int>((Action<int>)null!, null!);
        Traversals.Invoke(null!);
    }

    [Fact]
    public void A_missing_list_with_an_action_reaches_the_caller()
    {
        Assert.Throws<ArgumentNullException>(() => Traversals.Traversal<int>(null!, _ => { }));
    }

    [Fact]
    public void Dictionary_walk_follows_the_comparer_and_sees_changed_values()
    {
        var dict = new Dictionary<string, int> { ["b"] = 2, ["c"] = 3, ["a"] = 1 };
        var seen = new List<string>();
        Traversals.Traversal(dict, (key, value) =>
        {
            seen.Add(key + value);
            dict["a"] = 10;
        }, StringComparer.Ordinal, reverse: true);
        Assert.Equal(["c3", "b2", "a10"], seen);
    }

    [Fact]
    public void Dictionary_walk_fails_on_a_key_removed_by_an_earlier_call()
    {
        var dict = new Dictionary<int, int> { [1] = 1, [2] = 2 };
        Assert.Throws<KeyNotFoundException>(() => Traversals.Traversal(dict, (key, _) => dict.Remove(3 - key), Comparer<int>.Default));
    }

    [Fact]
    public void Invoke_forms_call_in_list_order()
    {
        var seen = new List<string>();
        Traversals.Invoke([() => seen.Add("a"), () => seen.Add("b")]);
        Traversals.Invoke([x => seen.Add("c" + x), x => seen.Add("d" + x)], 1);
        Traversals.Invoke(x => seen.Add("e" + x), [1, 2]);
        Assert.Equal(["a", "b", "c1", "d1", "e1", "e2"], seen);
    }
}
