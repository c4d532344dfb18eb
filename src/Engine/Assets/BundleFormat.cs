using System.Buffers.Binary;
using System.Text;

namespace Zemba.Engine;

public enum BundleEntryKind : byte
{
    /// <summary>A scene: JSON <c>{ "roots": [ object, ... ] }</c>, objects as in a template.</summary>
    Scene = 1,

    /// <summary>An object template, JSON as for <see cref="ObjectTemplate"/>.</summary>
    Template = 2,

    /// <summary>A text asset's bytes.</summary>
    Text = 3,

    /// <summary>A PNG image, loaded as a texture or as a sprite of the whole image.</summary>
    Image = 4,

    /// <summary>A material, JSON as for <see cref="MaterialDocument"/>.</summary>
    Material = 5,

    /// <summary>A shader, JSON as for <see cref="ShaderDocument"/>.</summary>
    Shader = 6,
}

/// <summary>
/// The bundle file layout; all numbers little-endian, offsets from the bundle's first byte (which may lie
/// anywhere in its file):
/// <code>
/// 0   4  magic "ZMBB"
/// 4   2  format version, 1
/// 6   2  entry count
/// 8   4  table length T in bytes
/// 12  4  data length D in bytes
/// 16  T  table, one record per entry:
///          1  kind (BundleEntryKind)
///          2  name length N, 1 to 1024 bytes
///          N  name, UTF-8, unique within its kind
///          4  data offset from the start of the data area
///          4  data length
/// 16+T D  data area
/// </code>
/// Bytes after the data area are not part of the bundle.
/// </summary>
internal static class BundleFormat
{
    public const int HeaderLength = 16;
    public const ushort Version = 1;
    public const int MaxNameLength = 1024;
    public static ReadOnlySpan<byte> Magic => "ZMBB"u8;

    public static byte[] Write(IReadOnlyList<(BundleEntryKind Kind, string Name, byte[] Data)> entries)
    {
        if (entries.Count > ushort.MaxValue)
            throw new InvalidOperationException($"A bundle holds at most {ushort.MaxValue} entries.");
        var table = new MemoryStream();
        long dataLength = 0;
        Span<byte> number = stackalloc byte[4];
        foreach (var (kind, name, data) in entries)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            table.WriteByte((byte)kind);
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)nameBytes.Length);
            table.Write(number[..2]);
            table.Write(nameBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)dataLength);
            table.Write(number);
            BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)data.Length);
            table.Write(number);
            dataLength += data.Length;
            if (dataLength > int.MaxValue)
                throw new InvalidOperationException("A bundle's data is at most 2 GB.");
        }
        var bytes = new byte[HeaderLength + table.Length + dataLength];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), (ushort)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)dataLength);
        table.ToArray().CopyTo(bytes, HeaderLength);
        var at = HeaderLength + (int)table.Length;
        foreach (var (_, _, data) in entries)
        {
            data.CopyTo(bytes, at);
            at += data.Length;
        }
        return bytes;
    }

    /// <summary>Reads and checks the bundle that starts at <paramref name="offset"/>; every length is checked against the file before anything is allocated.</summary>
    public static (List<BundleEntry> Entries, byte[] Data) Read(Stream file, ulong offset)
    {
        var length = file.Length;
        if (offset > (ulong)length || (ulong)length - offset < HeaderLength)
            throw new InvalidDataException($"the file holds {length} bytes, too few for a bundle header at offset {offset}.");
        file.Position = (long)offset;
        Span<byte> header = stackalloc byte[HeaderLength];
        file.ReadExactly(header);
        if (!header[..4].SequenceEqual(Magic))
            throw new InvalidDataException("it does not begin with the bundle mark \"ZMBB\".");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != Version)
            throw new InvalidDataException($"format version {version} is not supported (only {Version}).");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        var dataLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        var remaining = (ulong)length - offset - HeaderLength;
        if (tableLength > remaining || dataLength > remaining - tableLength || dataLength > int.MaxValue)
            throw new InvalidDataException($"its table ({tableLength} bytes) and data ({dataLength} bytes) run past the end of the file.");
        var table = new byte[tableLength];
        file.ReadExactly(table);
        var entries = ReadTable(table, count, dataLength);
        var data = new byte[dataLength];
        file.ReadExactly(data);
        return (entries, data);
    }

    private static List<BundleEntry> ReadTable(ReadOnlySpan<byte> table, int count, uint dataLength)
    {
        var strictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var entries = new List<BundleEntry>(count);
        var seen = new HashSet<(BundleEntryKind, string)>();
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            if (table.Length - at < 3)
                throw new InvalidDataException($"entry {i} runs past the end of the table.");
            var kind = (BundleEntryKind)table[at];
            if (!Enum.IsDefined(kind))
                throw new InvalidDataException($"entry {i} has unknown kind {table[at]}.");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table[(at + 1)..]);
            at += 3;
            if (nameLength is 0 or > MaxNameLength || table.Length - at < nameLength + 8)
                throw new InvalidDataException($"entry {i} has a bad name length {nameLength} or runs past the end of the table.");
            string name;
            try
            {
                name = strictUtf8.GetString(table.Slice(at, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"entry {i} has a name that is not UTF-8.");
            }
            at += nameLength;
            var dataOffset = BinaryPrimitives.ReadUInt32LittleEndian(table[at..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(table[(at + 4)..]);
            at += 8;
            if (dataOffset > dataLength || length > dataLength - dataOffset)
                throw new InvalidDataException($"entry '{name}' ({dataOffset}+{length}) lies outside the data area of {dataLength} bytes.");
            if (!seen.Add((kind, name)))
                throw new InvalidDataException($"{kind} '{name}' is listed twice.");
            entries.Add(new BundleEntry(kind, name, (int)dataOffset, (int)length));
        }
        if (at != table.Length)
            throw new InvalidDataException($"the table has {table.Length - at} bytes after its last entry.");
        return entries;
    }
}

internal sealed record BundleEntry(BundleEntryKind Kind, string Name, int Offset, int Length);
