namespace ChangeList;

/// <summary>Record numbers and the two class layouts of the manifest's object stream.</summary>
internal static class ManifestStreamLayout
{
    public const string LibraryName = "ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ManifestClass = "ZembaHybrid.HybridManifest";
    public const string ItemClass = "ZembaHybrid.HybridManifestItem";
    public const string ItemArrayClass = ItemClass + "[]";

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

    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeClass = 4;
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

    public static ClassLayout? Find(string className) => className switch
    {
        ManifestClass => Manifest,
        ItemClass => Item,
        _ => null,
    };
}

internal enum MemberKind
{
    Int32,
    String,
    ItemArray,
}

internal sealed record MemberLayout(string Name, MemberKind Kind);

internal sealed record ClassLayout(string ClassName, IReadOnlyList<MemberLayout> Members);
