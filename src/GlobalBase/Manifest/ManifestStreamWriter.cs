using System.Text;
using ZembaHybrid;
using static ChangeList.ManifestStreamLayout;

namespace ChangeList;

/// <summary>
/// Writes a manifest (or a single item) as the build side's object-stream writer does: the same records, in
/// the same order, with the same object ids, so a manifest we write is byte for byte the one the build writes.
/// Change lists are written with the same records and the platform's list of texts.
/// </summary>
internal sealed class ManifestStreamWriter : IDisposable
{
    private const int RootId = 1;

    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> _pending = new();
    private int _nextId = RootId;
    private int _libraryId;
    private int _itemMetadataId;
    private readonly Dictionary<string, int> _metadataIds = [];

    private ManifestStreamWriter(Stream output) => _out = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);

    public void Dispose() => _out.Dispose();

    public static byte[] Write(object root)
    {
        using var buffer = new MemoryStream();
        using var writer = new ManifestStreamWriter(buffer);
        writer.WriteGraph(root);
        writer._out.Flush();
        return buffer.ToArray();
    }

    private void WriteGraph(object root)
    {
        IdOf(root);
        _out.Write(SerializationHeader);
        _out.Write(RootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        _pending.Enqueue(root);
        while (_pending.TryDequeue(out var next))
        {
            switch (next)
            {
                case HybridManifest manifest:
                    WriteManifest(manifest);
                    break;
                case HybridManifestItem item:
                    WriteItem(item);
                    break;
                case HybridManifestItem?[] items:
                    WriteItemArray(items);
                    break;
                case ChangeList changes:
                    WriteChangeList(changes);
                    break;
                case FileCollection files:
                    WriteFiles(files);
                    break;
                case List<string> texts:
                    WriteTextList(texts);
                    break;
                case TextArray array:
                    WriteTextArray(array);
                    break;
            }
        }
        _out.Write(MessageEnd);
    }

    private void WriteManifest(HybridManifest manifest)
    {
        var id = IdOf(manifest);
        var library = LibraryId();
        _out.Write(ClassWithMembersAndTypes);
        WriteClassHeader(id, Manifest);
        foreach (var member in Manifest.Members)
        {
            if (member.Kind == MemberKind.ItemArray)
            {
                _out.Write(ItemArrayClass);
                _out.Write(library);
            }
            else if (member.Kind == MemberKind.Int32)
            {
                _out.Write(PrimitiveInt32);
            }
        }
        _out.Write(library);
        _out.Write(manifest.LengthIn);
        WriteString(manifest.HashIn);
        _out.Write(manifest.LengthOut);
        WriteString(manifest.HashOut);
        _out.Write(manifest.Version);
        WriteDeferred(manifest.MetaItemArray);
        WriteDeferred(manifest.DataItemArray);
    }

    private void WriteItem(HybridManifestItem item)
    {
        var id = IdOf(item);
        if (_itemMetadataId == 0)
        {
            var library = LibraryId();
            _out.Write(ClassWithMembersAndTypes);
            WriteClassHeader(id, Item);
            _out.Write(PrimitiveInt32);
            _out.Write(PrimitiveInt32);
            _out.Write(library);
            _itemMetadataId = id;
        }
        else
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(_itemMetadataId);
        }
        _out.Write(item.Start);
        _out.Write(item.Length);
    }

    private void WriteItemArray(HybridManifestItem?[] items)
    {
        var id = IdOf(items);
        var library = LibraryId();
        _out.Write(BinaryArray);
        _out.Write(id);
        _out.Write(ArrayTypeSingle);
        _out.Write(1);
        _out.Write(items.Length);
        _out.Write(BinaryTypeClass);
        _out.Write(ItemClass);
        _out.Write(library);
        WriteEntries(items, WriteDeferred);
    }

    // An array's entries: runs of nulls as the shortest null records, every other entry as given.
    private void WriteEntries<T>(IEnumerable<T?> entries, Action<T> write) where T : class
    {
        var nulls = 0;
        foreach (var entry in entries)
        {
            if (entry is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            write(entry);
        }
        WriteNulls(nulls);
    }

    private void WriteChangeList(ChangeList changes)
    {
        var id = IdOf(changes);
        if (WriteClassStart(id, ChangeListLayout))
        {
            // The class of each of the three collections, then the record's own library.
            var library = LibraryId();
            for (var i = ChangeListLayout.Members.Count(m => m.Kind == MemberKind.FileCollection); i > 0; i--)
            {
                _out.Write(FileCollectionClass);
                _out.Write(library);
            }
            _out.Write(library);
        }
        WriteString(changes.PathFrom);
        WriteString(changes.PathTo);
        WriteDeferred(changes.Create);
        WriteDeferred(changes.Delete);
        WriteDeferred(changes.Modify);
    }

    private void WriteFiles(FileCollection files)
    {
        var id = IdOf(files);
        if (WriteClassStart(id, FileCollectionLayout))
        {
            // A system class names no library.
            for (var i = 0; i < FileCollectionLayout.Members.Count; i++)
                _out.Write(StringListClass);
            _out.Write(LibraryId());
        }
        WriteDeferred(files.Folders);
        WriteDeferred(files.Files);
        WriteDeferred(files.Extensions);
    }

    // The platform's list: its backing array, the count and a version, as its own writer puts them.
    private void WriteTextList(List<string> texts)
    {
        var id = IdOf(texts);
        if (_metadataIds.TryGetValue(StringListClass, out var metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadataIds[StringListClass] = id;
            _out.Write(SystemClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(StringListClass);
            _out.Write(StringListMembers.Length);
            foreach (var name in StringListMembers)
                _out.Write(name);
            _out.Write(BinaryTypeStringArray);
            _out.Write(BinaryTypePrimitive);
            _out.Write(BinaryTypePrimitive);
            _out.Write(PrimitiveInt32);
            _out.Write(PrimitiveInt32);
        }
        WriteDeferred(new TextArray(texts.ToArray()));
        _out.Write(texts.Count);
        _out.Write(0);
    }

    private void WriteTextArray(TextArray array)
    {
        _out.Write(ArraySingleString);
        _out.Write(IdOf(array));
        _out.Write(array.Texts.Length);
        WriteEntries(array.Texts, WriteString);
    }

    // A class record, or a reference to the metadata of the first record of its class; true when the member
    // types follow.
    private bool WriteClassStart(int id, ClassLayout layout)
    {
        if (_metadataIds.TryGetValue(layout.ClassName, out var metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
            return false;
        }
        LibraryId();
        _metadataIds[layout.ClassName] = id;
        _out.Write(ClassWithMembersAndTypes);
        WriteClassHeader(id, layout);
        return true;
    }

    private void WriteClassHeader(int id, ClassLayout layout)
    {
        _out.Write(id);
        _out.Write(layout.ClassName);
        _out.Write(layout.Members.Count);
        foreach (var member in layout.Members)
            _out.Write(member.Name);
        foreach (var member in layout.Members)
        {
            _out.Write(member.Kind switch
            {
                MemberKind.Int32 => BinaryTypePrimitive,
                MemberKind.String => BinaryTypeString,
                MemberKind.StringList => BinaryTypeSystemClass,
                _ => BinaryTypeClass,
            });
        }
    }

    private void WriteString(string? text)
    {
        if (text is null)
        {
            _out.Write(ObjectNull);
        }
        else if (_ids.TryGetValue(text, out var known))
        {
            _out.Write(MemberReference);
            _out.Write(known);
        }
        else
        {
            _out.Write(BinaryObjectString);
            _out.Write(IdOf(text));
            _out.Write(text);
        }
    }

    // Objects other than strings go after their holder, as references.
    private void WriteDeferred(object? value)
    {
        if (value is null)
        {
            _out.Write(ObjectNull);
            return;
        }
        var known = _ids.ContainsKey(value);
        _out.Write(MemberReference);
        _out.Write(IdOf(value));
        if (!known)
            _pending.Enqueue(value);
    }

    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count is > 1 and < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    private int LibraryId()
    {
        if (_libraryId != 0)
            return _libraryId;
        _libraryId = ++_nextId;
        _out.Write(BinaryLibrary);
        _out.Write(_libraryId);
        _out.Write(LibraryName);
        return _libraryId;
    }

    private int IdOf(object value)
    {
        if (!_ids.TryGetValue(value, out var id))
        {
            id = _ids.Count == 0 ? RootId : ++_nextId;
            _ids[value] = id;
        }
        return id;
    }

    /// <summary>The backing array of one written list of texts: an object of its own in the stream.</summary>
    private sealed class TextArray(string?[] texts)
    {
        public string?[] Texts { get; } = texts;
    }
}
