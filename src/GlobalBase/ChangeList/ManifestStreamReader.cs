using System.Formats.Nrbf;
using System.Runtime.Serialization;
using ZembaHybrid;
using static ChangeList.ManifestStreamLayout;

namespace ChangeList;

/// <summary>Reads a manifest or a manifest item from its object stream; null for anything else.</summary>
internal static class ManifestStreamReader
{
    public static object? Read(byte[] bytes)
    {
        if (bytes.Length == 0 || ManifestStreamCheck.Problem(bytes) is not null)
            return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (stream.Position != stream.Length || root is not ClassRecord record)
                return null;
            return ClassOf(record) switch
            {
                ManifestClass => ReadManifest(record, bytes.Length),
                ItemClass => ReadItem(record),
                _ => null,
            };
        }
        catch (Exception e) when (e is SerializationException or InvalidDataException or InvalidCastException
            or InvalidOperationException or KeyNotFoundException or ArgumentException or NotSupportedException
            or OverflowException or EndOfStreamException)
        {
            return null;
        }
    }

    private static string? ClassOf(ClassRecord record) =>
        record.TypeName.AssemblyName?.FullName == LibraryName ? record.TypeName.FullName : null;

    private static HybridManifest ReadManifest(ClassRecord record, int streamLength) => new(
        record.GetInt32("_lengthIn"),
        record.GetString("_hashIn"),
        record.GetInt32("_lengthOut"),
        record.GetString("_hashOut"),
        record.GetInt32("_version"),
        ReadItems(record.GetArrayRecord("_metaItems"), streamLength),
        ReadItems(record.GetArrayRecord("_dataItems"), streamLength));

    private static HybridManifestItem?[]? ReadItems(ArrayRecord? array, int streamLength)
    {
        if (array is null)
            return null;
        if (array is not SZArrayRecord<SerializationRecord> items || items.Length > streamLength)
            throw new InvalidDataException("unexpected item array");
        return items.GetArray(allowNulls: true)
            .Select(item => item switch
            {
                null => null,
                ClassRecord itemRecord when ClassOf(itemRecord) == ItemClass => ReadItem(itemRecord),
                _ => throw new InvalidDataException("unexpected array element"),
            })
            .ToArray();
    }

    private static HybridManifestItem ReadItem(ClassRecord record) =>
        new(record.GetInt32("_start"), record.GetInt32("_length"));
}
