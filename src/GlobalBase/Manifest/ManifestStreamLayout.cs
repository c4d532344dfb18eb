namespace ChangeList;

/// <summary>Record numbers and the class layouts of this library's object streams: the manifest and the change lists.</summary>
internal static class ManifestStreamLayout
{
    public const string LibraryName = "ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ManifestClass = "ZembaHybrid.HybridManifest";
    public const string ItemClass = "ZembaHybrid.HybridManifestItem";
    public const string ItemArrayClass = ItemClass + "[]";
    public const string ChangeListClass = "ChangeList.ChangeList";
    public const string FileCollectionClass = "ChangeList.FileCollection";

    // The platform's list of texts, named as its object-stream writer names it.
    public const string StringListClass =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public static readonly string[] StringListMembers = ["_items", "_size", "_version"];

    public const byte SerializationHeader = 0;
    public const byte ClassWithId = 1;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ArraySingleString = 17;

    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeSystemClass = 3;
    public const byte BinaryTypeClass = 4;
    public const byte BinaryTypeStringArray = 6;
    public const byte PrimitiveInt32 = 8;
    public const byte ArrayTypeSingle = 0;

    public static readonly ClassLayout Manifest = new(ManifestClass,
    [
        new("_lengthIn", MemberKind.Int32),
        new("_hashIn", MemberKind.String),
        new("_lengthOut", MemberKind.Int32),
        new("_hashOut", MemberKind.String),
        new("_version", MemberKind.Int32),
        new("_metaItems", MemberKind.ItemArray),
        new("_dataItems", MemberKind.ItemArray),
    ]);

    public static readonly ClassLayout Item = new(ItemClass,
    [
        new("_start", MemberKind.Int32),
        new("_length", MemberKind.Int32),
    ]);

    public static readonly ClassLayout FileCollectionLayout = new(FileCollectionClass,
    [
        new("Folders", MemberKind.StringList),
        new("Files", MemberKind.StringList),
        new("Extensions", MemberKind.StringList),
    ]);

    public static readonly ClassLayout ChangeListLayout = new(ChangeListClass,
    [
        new("PathFrom", MemberKind.String),
        new("PathTo", MemberKind.String),
        new("Create", MemberKind.FileCollection),
        new("Delete", MemberKind.FileCollection),
        new("Modify", MemberKind.FileCollection),
    ]);
}

internal enum MemberKind
{
    Int32,
    String,
    ItemArray,
    FileCollection,
    StringList,
}

internal sealed record MemberLayout(string Name, MemberKind Kind);

internal sealed record ClassLayout(string ClassName, IReadOnlyList<MemberLayout> Members);
