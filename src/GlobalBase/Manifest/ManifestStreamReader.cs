using System.Formats.Nrbf;
using System.Runtime.Serialization;
using ZembaHybrid;
using static ChangeList.ManifestStreamLayout;

namespace ChangeList;

/// <summary>
/// Reads the records of this library from their object stream: the manifest and its items, and the change
/// lists. The standard decoder is the one pass over the bytes; what it leaves open is checked on the records
/// it built: only the accepted record types, this library's classes with exactly their members, item arrays
/// within what the bytes can stand for, and nothing after the end of the message. Anything else reads as none,
/// with the reason.
/// </summary>
internal static class ManifestStreamReader
{
    // Entries of an array that one byte of stream may stand for. A run of nulls is a short record for many
    // entries, but every entry becomes memory when the array is built, so memory still follows the bytes.
    internal const int MaximumEntriesPerByte = 64;

    private static readonly HashSet<SerializationRecordType> _manifestRecords =
    [
        SerializationRecordType.ClassWithId,
        SerializationRecordType.ClassWithMembersAndTypes,
        SerializationRecordType.BinaryObjectString,
        SerializationRecordType.BinaryArray,
        SerializationRecordType.BinaryLibrary,
    ];

    // The change lists' text lists are the platform's own list class, which brings two record types more.
    private static readonly HashSet<SerializationRecordType> _changeListRecords =
    [
        .. _manifestRecords,
        SerializationRecordType.SystemClassWithMembersAndTypes,
        SerializationRecordType.ArraySingleString,
    ];

    /// <summary>The object in the bytes, or null with what was wrong.</summary>
    public static object? Read(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0)
            return Refuse("the stream is empty", out problem);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
            if (stream.Position != stream.Length)
                return Refuse("trailing bytes after the end of the message", out problem);
            if (root is not ClassRecord record)
                return Refuse("the root is not a class of this library", out problem);
            var reader = new Reader(bytes.Length);
            var accepted = ClassOf(record) is ChangeListClass or FileCollectionClass ? _changeListRecords : _manifestRecords;
            foreach (var each in records.Values)
            {
                if (!accepted.Contains(each.RecordType))
                    return Refuse($"unexpected record type {each.RecordType}", out problem);
            }
            return ClassOf(record) switch
            {
                ManifestClass => reader.Manifest(record),
                ItemClass => reader.Item(record),
                ChangeListClass => reader.ChangeList(record),
                FileCollectionClass => reader.Files(record),
                _ => Refuse("the root is not a class of this library", out problem),
            };
        }
        catch (Exception e) when (e is SerializationException or InvalidDataException or InvalidCastException
            or InvalidOperationException or KeyNotFoundException or ArgumentException or NotSupportedException
            or OverflowException or IOException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static object? Refuse(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }

    private static string? ClassOf(ClassRecord record) =>
        record.TypeName.AssemblyName?.FullName == LibraryName ? record.TypeName.FullName : null;

    private sealed class Reader(int streamLength)
    {
        public HybridManifest Manifest(ClassRecord record)
        {
            Require(record, ManifestStreamLayout.Manifest);
            return new HybridManifest(
                record.GetInt32("_lengthIn"),
                record.GetString("_hashIn"),
                record.GetInt32("_lengthOut"),
                record.GetString("_hashOut"),
                record.GetInt32("_version"),
                Items(record.GetArrayRecord("_metaItems")),
                Items(record.GetArrayRecord("_dataItems")));
        }

        public HybridManifestItem Item(ClassRecord record)
        {
            Require(record, ManifestStreamLayout.Item);
            return new HybridManifestItem(record.GetInt32("_start"), record.GetInt32("_length"));
        }

        public ChangeList ChangeList(ClassRecord record)
        {
            Require(record, ChangeListLayout);
            return new ChangeList(record.GetString("PathFrom"), record.GetString("PathTo"),
                FilesOrNone(record.GetClassRecord("Create")), FilesOrNone(record.GetClassRecord("Delete")),
                FilesOrNone(record.GetClassRecord("Modify")));
        }

        public FileCollection Files(ClassRecord record)
        {
            Require(record, FileCollectionLayout);
            return new FileCollection(Texts(record.GetClassRecord("Folders")), Texts(record.GetClassRecord("Files")),
                Texts(record.GetClassRecord("Extensions")));
        }

        private FileCollection? FilesOrNone(ClassRecord? record) => record is null ? null : Files(record);

        private HybridManifestItem?[]? Items(ArrayRecord? array)
        {
            if (array is null)
                return null;
            if (array is not SZArrayRecord<SerializationRecord> items || array.TypeName.FullName != ItemArrayClass
                || array.TypeName.AssemblyName?.FullName != LibraryName)
                throw new InvalidDataException("an item list is not an array of manifest items");
            RequireLength(items.Length);
            return items.GetArray(allowNulls: true)
                .Select(item => item switch
                {
                    null => null,
                    ClassRecord itemRecord when ClassOf(itemRecord) == ItemClass => Item(itemRecord),
                    _ => throw new InvalidDataException("an item list holds something other than items"),
                })
                .ToArray();
        }

        // The platform's list of texts: its backing array and the count in use.
        private List<string>? Texts(ClassRecord? list)
        {
            if (list is null)
                return null;
            if (!list.TypeNameMatches(typeof(List<string>)) || !list.MemberNames.SequenceEqual(StringListMembers))
                throw new InvalidDataException("a text list is not a list of texts");
            if (list.GetArrayRecord("_items") is not SZArrayRecord<string> items)
                throw new InvalidDataException("a text list has no array of texts");
            var size = list.GetInt32("_size");
            RequireLength(items.Length);
            if (size < 0 || size > items.Length)
                throw new InvalidDataException($"a text list counts {size} of {items.Length} texts");
            return [.. items.GetArray()[..size].Select(text => text!)];
        }

        private void RequireLength(int length)
        {
            if (length > (long)streamLength * MaximumEntriesPerByte)
                throw new InvalidDataException($"an array of {length} entries is more than a stream of {streamLength} bytes can stand for");
        }

        private static void Require(ClassRecord record, ClassLayout layout)
        {
            if (!record.MemberNames.SequenceEqual(layout.Members.Select(m => m.Name)))
                throw new InvalidDataException($"unexpected members of \"{layout.ClassName}\"");
        }
    }
}
