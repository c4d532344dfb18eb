/*
 * Checks the change list records: how a FileCollection merges file names, how a ChangeList prints
 * itself, and where its list constructor puts each argument.
 */
using global::ChangeList;

namespace GlobalBase.Tests.ChangeList;

public sealed class ChangeListRecordTests
{
    [Fact]
    public void Add_files_appends_only_names_not_yet_listed_in_order()
    {
        var collection = new FileCollection(null, ["b"], null);

        // "b" is already listed, and the second "a" repeats one added by the same call, so a
        // single "a" is appended.
        collection.AddFiles(["a", "b", "a"]);

        Assert.Equal(["b", "a"], collection.Files);
    }

    [Fact]
    public void Add_files_with_nothing_keeps_the_list_as_it_was()
    {
        var files = new List<string> { "x" };
        var collection = new FileCollection(null, files, null);

        collection.AddFiles([]);
        collection.AddFiles(null);

        // Compares the reference, not the contents: adding nothing must keep the very same list
        // object.
        Assert.Same(files, collection.Files);
    }

    [Fact]
    public void Desc_shows_null_for_a_missing_collection_and_empty_text_for_missing_lists()
    {
        var changes = new global::ChangeList.ChangeList("from", "to", new FileCollection(["d"], ["f1", "f2"], null), null, null);

        // A missing list still prints its heading and a tab with nothing after it, whereas a
        // missing collection prints [NULL] on the heading line.
        Assert.Equal("Create Folders:\n\td\nFiles:\n\tf1\n\tf2\nExtensions:\n\t\nDelete [NULL]\nModify [NULL]", changes.Desc);
    }

    [Fact]
    public void List_constructor_puts_each_list_in_its_collection()
    {
        var changes = new global::ChangeList.ChangeList("a", "b", ["cf"], ["c"], ["d"], ["m"]);

        Assert.Equal(["cf"], changes.Create!.Folders!);
        Assert.Equal(["c"], changes.Create.Files!);
        Assert.Null(changes.Delete!.Folders);
        Assert.Equal(["d"], changes.Delete.Files!);
        Assert.Equal(["m"], changes.Modify!.Files!);
        Assert.Null(changes.Modify.Extensions);
    }
}
