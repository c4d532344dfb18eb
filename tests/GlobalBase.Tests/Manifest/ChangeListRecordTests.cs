/*
 * Checks the change list records and their binary form. The first tests build records in memory
 * and compare their lists and summary text. The stream tests take bytes from ChangeListStream,
 * read them through BinarySerializer and compare one flattened string, once directly and once
 * after our own writer has rewritten them. The last tests inspect our bytes with the platform's
 * NrbfDecoder and make sure that a stream of one record type is not accepted as another.
 */
using System.Formats.Nrbf;
using System.Reflection;
using global::ChangeList;
using static GlobalBase.Tests.ChangeList.BuildSideWriter;

namespace GlobalBase.Tests.ChangeList;

public sealed class ChangeListRecordTests
{
    [Fact]
    public void Add_files_appends_only_names_not_yet_listed_in_order()
    {
        // The second "a" is dropped because the first one has been appended by then, so duplicates
        // inside the argument count as well as names listed before. Existing entries keep their
        // place at the front.
        var collection = new FileCollection(null, ["b"], null);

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

        // Same compares references: an empty or null argument must leave the very list object in
        // place, not swap in an equal copy.
        Assert.Same(files, collection.Files);
    }

    [Fact]
    public void Desc_shows_null_for_a_missing_collection_and_empty_text_for_missing_lists()
    {
        // Covers three cases at once: filled lists, a null list inside a present collection, which
        // keeps its heading and one blank tabbed entry, and a null collection, which becomes
        // [NULL].
        var changes = new global::ChangeList.ChangeList("from", "to", new FileCollection(["d"], ["f1", "f2"], null), null, null);

        Assert.Equal("Create Folders:\n\td\nFiles:\n\tf1\n\tf2\nExtensions:\n\t\nDelete [NULL]\nModify [NULL]", changes.Desc);
    }

    [Fact]
    public void List_constructor_puts_each_list_in_its_collection()
    {
        // The four lists are created folders, created files, deleted files and modified files, in
        // that order. Lists without an argument stay null rather than becoming empty.
        var changes = new global::ChangeList.ChangeList("a", "b", ["cf"], ["c"], ["d"], ["m"]);

        Assert.Equal(["cf"], changes.Create!.Folders!);
        Assert.Equal(["c"], changes.Create.Files!);
        Assert.Null(changes.Delete!.Folders);
        Assert.Equal(["d"], changes.Delete.Files!);
        Assert.Equal(["m"], changes.Modify!.Files!);
        Assert.Null(changes.Modify.Extensions);
    }

    // The game binds to the records' members and the platform's writer names them: public instance fields.
    [Theory]
    [InlineData(typeof(global::ChangeList.ChangeList), new[] { "PathFrom", "PathTo", "Create", "Delete", "Modify" })]
    [InlineData(typeof(FileCollection), new[] { "Folders", "Files", "Extensions" })]
    public void Record_members_are_public_fields_in_order(Type type, string[] names)
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows their declaration order.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);

        Assert.Equal(names, fields);
    }

    /// <summary>
    /// A null path joins as empty text, so a change list from null to "to" starts with "&gt;to|".
    /// Null and empty paths therefore look alike here, as do null and empty lists in Desc.
    /// </summary>
    private static string Describe(global::ChangeList.ChangeList? changes) =>
        changes is null ? "none" : changes.PathFrom + ">" + changes.PathTo + "|" + changes.Desc;

    /// <summary>
    /// Rows hold a case name, a function that writes the stream and the text Describe must give.
    /// Both round trip theories share them, so a row that fails only in the second one points at
    /// our writer.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Streams => new()
    {
        {
            "all collections",
            () => ChangeListStream("old", "new", new(["d"], ["a", "b", "c"], [".x"]), new(null, ["gone"], null), new([], ["m"], null)),
            "old>new|Create Folders:\n\td\nFiles:\n\ta\n\tb\n\tc\nExtensions:\n\t.x\nDelete Folders:\n\t\nFiles:\n\tgone\nExtensions:\n\t\nModify Folders:\n\t\nFiles:\n\tm\nExtensions:\n\t"
        },
        { "missing collections and paths", () => ChangeListStream(null, "to", null, null, new(null, null, null)), ">to|Create [NULL]\nDelete [NULL]\nModify Folders:\n\t\nFiles:\n\t\nExtensions:\n\t" },
        { "one text twice", () => ChangeListStream("p", "p", new(["p"], ["p"], null), null, null), "p>p|Create Folders:\n\tp\nFiles:\n\tp\nExtensions:\n\t\nDelete [NULL]\nModify [NULL]" },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Change_list_written_by_the_platform_reads_back(string name, Func<byte[]> write, string expected)
    {
        var read = BinarySerializer.ConvertFromBytes<global::ChangeList.ChangeList>(write());

        Assert.True(read is not null, name);
        Assert.Equal(expected, Describe(read));
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void Change_list_we_write_reads_back_the_same(string name, Func<byte[]> write, string expected)
    {
        // Platform bytes are read, written by us and read again. The text is compared rather than
        // the bytes, so the two writers may lay out the stream differently.
        var ours = BinarySerializer.ConvertToBytes(BinarySerializer.ConvertFromBytes<global::ChangeList.ChangeList>(write()));

        Assert.True(ours is not null, name);
        Assert.Equal(expected, Describe(BinarySerializer.ConvertFromBytes<global::ChangeList.ChangeList>(ours)));
    }

    [Fact]
    public void Change_list_we_write_is_the_game_record_of_this_library_for_the_standard_decoder()
    {
        var bytes = BinarySerializer.ConvertToBytes(new global::ChangeList.ChangeList("a", "b", ["f"], ["c"], null, ["m"]))!;

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal("ChangeList.ChangeList", root.TypeName.FullName);
        Assert.Equal("ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["PathFrom", "PathTo", "Create", "Delete", "Modify"], root.MemberNames);
        var files = root.GetClassRecord("Create")!.GetClassRecord("Files")!;
        Assert.True(files.TypeNameMatches(typeof(List<string>)));
        // The list is stored as its backing array. Exactly one element is expected, so unused
        // capacity written along with it would show up as extra nulls and fail.
        Assert.Equal(["c"], ((SZArrayRecord<string>)files.GetArrayRecord("_items")!).GetArray().Select(t => t!));
    }

    [Fact]
    public void Change_list_is_never_read_as_a_manifest_nor_a_manifest_as_a_change_list()
    {
        var changes = ChangeListStream("a", "b", null, null, null);
        var manifest = BinarySerializer.ConvertToBytes(new ZembaHybrid.HybridManifest(1, "A", 16, "B", 1, [], []));

        // A well-formed stream of the wrong type gives null, not an exception, in both directions.
        Assert.Null(BinarySerializer.ConvertFromBytes<ZembaHybrid.HybridManifest>(changes));
        Assert.Null(BinarySerializer.ConvertFromBytes<global::ChangeList.ChangeList>(manifest));
    }
}
