using System.Buffers.Binary;
using System.Text;
using static ChangeList.ManifestStreamLayout;

namespace ChangeList;

/// <summary>
/// Walks the records of a manifest stream without building objects and holds them to the manifest's rules:
/// only the accepted record types, the one library, the two classes with exactly their members and member
/// types, single-dimension item arrays whose counts fit in the bytes left, every reference defined and of the
/// right kind, and nothing after MessageEnd. The decoder builds the objects only from a stream that passes.
/// </summary>
internal sealed class ManifestStreamCheck
{
    // The manifest graph is three levels deep; anything deeper is not a manifest.
    private const int MaximumDepth = 8;

    private readonly byte[] _bytes;
    private int _position;
    private readonly HashSet<int> _libraries = [];
    private readonly Dictionary<int, ClassLayout> _classMetadata = [];
    private readonly Dictionary<int, Defined> _objects = [];
    private readonly List<(int Id, Defined Expected)> _references = [];

    private ManifestStreamCheck(byte[] bytes) => _bytes = bytes;

    private enum Defined
    {
        String,
        ItemArray,
        Manifest,
        Item,
    }

    /// <summary>Null when the stream passes, else what was wrong.</summary>
    public static string? Problem(byte[] bytes)
    {
        try
        {
            return new ManifestStreamCheck(bytes).Walk();
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private string? Walk()
    {
        if (ReadByte() != SerializationHeader)
            return "the stream does not begin with a header";
        var rootId = ReadInt32();
        ReadInt32(); // header id, unused
        if (ReadInt32() != 1 || ReadInt32() != 0)
            return "unsupported stream version";

        while (true)
        {
            var type = ReadByte();
            if (type == MessageEnd)
                break;
            if (type == BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            if (type is not (ClassWithMembersAndTypes or ClassWithId or BinaryArray or BinaryObjectString))
                return $"unexpected record type {type} at top level";
            ReadObject(type, depth: 0);
        }
        if (_position != _bytes.Length)
            return "trailing bytes after the end of the message";

        foreach (var (id, expected) in _references)
        {
            if (!_objects.TryGetValue(id, out var defined))
                return $"invalid reference {id}";
            if (defined != expected)
                return $"reference {id} points to a {defined}, not a {expected}";
        }
        if (!_objects.TryGetValue(rootId, out var root) || root is not (Defined.Manifest or Defined.Item))
            return "the root is not a manifest class";
        return null;
    }

    private void ReadLibrary()
    {
        var id = ReadInt32();
        var name = ReadString();
        if (name != LibraryName)
            Fail($"unexpected library \"{name}\"");
        if (!_libraries.Add(id))
            Fail($"library id {id} defined twice");
    }

    private void ReadObject(byte type, int depth)
    {
        if (depth > MaximumDepth)
            Fail("records nested too deeply");
        switch (type)
        {
            case ClassWithMembersAndTypes:
                ReadClassWithMembersAndTypes(depth);
                break;
            case ClassWithId:
                ReadClassWithId(depth);
                break;
            case BinaryArray:
                ReadArray();
                break;
            case BinaryObjectString:
                Define(ReadInt32(), Defined.String);
                ReadString();
                break;
            default:
                Fail($"unexpected record type {type}");
                break;
        }
    }

    private void ReadClassWithMembersAndTypes(int depth)
    {
        var id = ReadInt32();
        var className = ReadString();
        var layout = Find(className) ?? throw Fail($"unexpected class \"{className}\"");
        var count = ReadInt32();
        if (count != layout.Members.Count)
            Fail($"class \"{className}\" has {count} members");
        foreach (var member in layout.Members)
        {
            if (ReadString() != member.Name)
                Fail($"unexpected member names in \"{className}\"");
        }
        foreach (var member in layout.Members)
        {
            var expected = member.Kind switch
            {
                MemberKind.Int32 => BinaryTypePrimitive,
                MemberKind.String => BinaryTypeString,
                _ => BinaryTypeClass,
            };
            if (ReadByte() != expected)
                Fail($"unexpected type of member {member.Name}");
        }
        foreach (var member in layout.Members)
        {
            if (member.Kind == MemberKind.Int32 && ReadByte() != PrimitiveInt32)
                Fail($"member {member.Name} is not a 32-bit integer");
            if (member.Kind == MemberKind.ItemArray)
                ReadClassTypeInfo(ItemArrayClass);
        }
        RequireLibrary(ReadInt32());
        _classMetadata[id] = layout;
        Define(id, layout == Manifest ? Defined.Manifest : Defined.Item);
        ReadMemberValues(layout, depth);
    }

    private void ReadClassWithId(int depth)
    {
        var id = ReadInt32();
        var metadataId = ReadInt32();
        if (!_classMetadata.TryGetValue(metadataId, out var layout))
            Fail($"class record {id} names unknown metadata {metadataId}");
        Define(id, layout == Manifest ? Defined.Manifest : Defined.Item);
        ReadMemberValues(layout!, depth);
    }

    private void ReadMemberValues(ClassLayout layout, int depth)
    {
        foreach (var member in layout.Members)
        {
            switch (member.Kind)
            {
                case MemberKind.Int32:
                    ReadInt32();
                    break;
                case MemberKind.String:
                    ReadSlot(depth, Defined.String, allowInlineString: true);
                    break;
                default:
                    ReadSlot(depth, Defined.ItemArray, allowInlineString: false);
                    break;
            }
        }
    }

    private void ReadArray()
    {
        var id = ReadInt32();
        if (ReadByte() != ArrayTypeSingle)
            Fail("only single-dimension arrays are accepted");
        if (ReadInt32() != 1)
            Fail("only arrays of rank 1 are accepted");
        var length = ReadInt32();
        if (length < 0 || length > _bytes.Length - _position)
            Fail($"array length {length} is beyond the bytes left");
        if (ReadByte() != BinaryTypeClass)
            Fail("only arrays of manifest items are accepted");
        ReadClassTypeInfo(ItemClass);
        Define(id, Defined.ItemArray);

        var filled = 0;
        while (filled < length)
        {
            var type = ReadByte();
            var run = type switch
            {
                MemberReference => Reference(Defined.Item),
                ObjectNull => 1,
                ObjectNullMultiple256 => ReadByte(),
                ObjectNullMultiple => ReadInt32(),
                _ => throw Fail($"unexpected record type {type} in an array"),
            };
            if (run < 1 || run > length - filled)
                Fail("a run of nulls overruns its array");
            filled += run;
        }
    }

    private void ReadSlot(int depth, Defined expected, bool allowInlineString)
    {
        var type = ReadByte();
        while (type == BinaryLibrary)
        {
            ReadLibrary();
            type = ReadByte();
        }
        switch (type)
        {
            case ObjectNull:
                return;
            case MemberReference:
                Reference(expected);
                return;
            case BinaryObjectString when allowInlineString:
                ReadObject(type, depth + 1);
                return;
            default:
                Fail($"unexpected record type {type} for a member");
                return;
        }
    }

    private int Reference(Defined expected)
    {
        _references.Add((ReadInt32(), expected));
        return 1;
    }

    private void ReadClassTypeInfo(string expectedName)
    {
        if (ReadString() != expectedName)
            Fail($"unexpected member class, expected \"{expectedName}\"");
        RequireLibrary(ReadInt32());
    }

    private void RequireLibrary(int id)
    {
        if (!_libraries.Contains(id))
            Fail($"unknown library id {id}");
    }

    private void Define(int id, Defined kind)
    {
        if (id == 0)
            Fail("invalid object id 0");
        if (!_objects.TryAdd(id, kind))
            Fail($"object id {id} defined twice");
    }

    private byte ReadByte()
    {
        if (_position >= _bytes.Length)
            Fail("the stream is truncated");
        return _bytes[_position++];
    }

    private int ReadInt32()
    {
        if (_bytes.Length - _position < 4)
            Fail("the stream is truncated");
        var value = BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(_position, 4));
        _position += 4;
        return value;
    }

    private string ReadString()
    {
        // Length as 7-bit groups, at most five bytes.
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
                Fail("invalid string length");
            var part = ReadByte();
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
                break;
        }
        if (length < 0 || length > _bytes.Length - _position)
            Fail($"string length {length} is beyond the bytes left");
        var text = Encoding.UTF8.GetString(_bytes, _position, length);
        _position += length;
        return text;
    }

    private static InvalidDataException Fail(string problem) => throw new InvalidDataException(problem);
}
