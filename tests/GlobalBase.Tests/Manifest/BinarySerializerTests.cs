using System.Formats.Nrbf;
using global::ChangeList;
using ZembaHybrid;
using static GlobalBase.Tests.ChangeList.BuildSideWriter;

namespace GlobalBase.Tests.ChangeList;

public sealed class BinarySerializerTests
{
    private const string HashA = "0123456789ABCDEF0123456789ABCDEF";
    private const string HashB = "FEDCBA9876543210FEDCBA9876543210";

    public sealed record Case(string Name, int LengthIn, string? HashIn, int LengthOut, string? HashOut, int Version, Item?[]? Meta, Item?[]? Data)
    {
        public override string ToString() => Name;

        public byte[] BuildSide() => Manifest(LengthIn, HashIn, LengthOut, HashOut, Version, Meta, Data);

        public HybridManifest Ours() => new(LengthIn, HashIn, LengthOut, HashOut, Version, ToItems(Meta), ToItems(Data));

        private static HybridManifestItem?[]? ToItems(Item?[]? items) =>
            items?.Select(i => i is null ? null : new HybridManifestItem(i.Start, i.Length)).ToArray();
    }

    public static TheoryData<Case> Cases => new()
    {
        new("two lists", 300, HashA, 304, HashB, 7, [new(0, 100)], [new(100, 150), new(250, 50)]),
        new("empty lists", 0, HashA, 16, HashB, 1, [], []),
        new("missing lists", 10, HashA, 16, HashB, 1, null, null),
        new("missing hashes", 10, null, 16, null, 1, [new(0, 10)], []),
        new("null entries and runs", 10, HashA, 16, HashB, 2, [null, new(0, 1), null, null, null], [new(1, 2), null]),
        new("many items", 1 << 20, HashA, (1 << 20) + 16, HashB, 3, [], Enumerable.Range(0, 300).Select(i => new Item(i * 10, 10)).ToArray()),
        new("long null run", 10, HashA, 16, HashB, 2, [.. new Item?[300], .. Enumerable.Range(0, 300).Select(i => new Item(i, 1))], []),
        // Runs that stand for more entries than the stream has bytes.
        new("null runs longer than the stream", 10, HashA, 16, HashB, 2, [.. new Item?[1000], new(0, 1)], [new(1, 2), .. new Item?[255]]),
    };

    private static Case Sample => new("two lists", 300, HashA, 304, HashB, 7, [new(0, 100)], [new(100, 150), new(250, 50)]);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Build_side_stream_reads_back_every_field(Case c)
    {
        var manifest = BinarySerializer.ConvertFromBytes<HybridManifest>(c.BuildSide());

        Assert.NotNull(manifest);
        AssertSame(c.Ours(), manifest);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Our_stream_is_byte_identical_to_the_build_side_stream(Case c)
    {
        Assert.Equal(c.BuildSide(), BinarySerializer.ConvertToBytes(c.Ours()));
    }

    [Fact]
    public void Our_stream_decodes_with_the_standard_decoder_as_the_manifest_class_of_its_library()
    {
        var bytes = BinarySerializer.ConvertToBytes(Sample.Ours())!;

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal("ZembaHybrid.HybridManifest", root.TypeName.FullName);
        Assert.Equal("ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["_lengthIn", "_hashIn", "_lengthOut", "_hashOut", "_version", "_metaItems", "_dataItems"], root.MemberNames);
        Assert.Equal(2, root.GetArrayRecord("_dataItems")!.Lengths[0]);
    }

    [Fact]
    public void Shared_hash_text_written_once_and_referenced_reads_into_both_fields()
    {
        var hash = string.Concat("ABCD", new string('0', 28));
        var manifest = BinarySerializer.ConvertFromBytes<HybridManifest>(Manifest(1, hash, 16, hash, 1, [], []));

        Assert.Equal(hash, manifest!.HashIn);
        Assert.Equal(hash, manifest.HashOut);
    }

    [Fact]
    public void Item_root_reads_as_an_item_and_never_as_a_manifest()
    {
        var bytes = SingleItem(5, 6);

        Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>(bytes));
        var item = BinarySerializer.ConvertFromBytes<HybridManifestItem>(bytes);
        Assert.Equal((5, 6), (item!.Start, item.Length));
    }

    [Theory]
    [InlineData("ZembaHybrid, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("ZembaHybridX, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    public void Stream_from_another_library_reads_as_none(string library)
    {
        var bytes = Manifest(1, HashA, 16, HashB, 1, [new(0, 1)], [], OtherLibrary(library));

        Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>(bytes));
    }

    [Fact]
    public void Stream_of_any_other_class_reads_as_none()
    {
        var bytes = Serialize(new List<string> { "a" });

        Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>(bytes));
        Assert.Null(BinarySerializer.ConvertFromBytes<object>(bytes));
    }

    [Fact]
    public void Every_truncation_of_a_manifest_reads_as_none()
    {
        var bytes = Sample.BuildSide();

        for (var length = 0; length < bytes.Length; length++)
            Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>(bytes[..length]));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "a record after MessageEnd", b => [.. b, 0x0B], "trailing bytes after the end of the message" },
        { "an array longer than the stream", b => WithArrayLength(b, int.MaxValue), "Invalid value: `2147483647`." },
        { "a negative array length", b => WithArrayLength(b, -1), "Invalid value: `-1`." },
        { "a reference no record defines", b => WithFirstReference(b, 999), "Invalid member reference." },
        { "a class name changed", b => Replace(b, "HybridManifestItem\u0002", "HybridManifestIteM\u0002"), "an item list is not an array of manifest items" },
        { "a member name changed", b => Replace(b, "_lengthIn", "_lengthUp"), "unexpected members of \"ZembaHybrid.HybridManifest\"" },
        { "a record no decoder reads", b => WithArrayRecordType(b, 16), "Invalid value: `0`." },
        { "a negative text length", b => WithNegativeTextLength(b, "_lengthIn"), "BinaryReader encountered an invalid string length of -2147483648 characters." },
        // An empty array of texts beside the records: readable, but no record of a manifest.
        { "a record type outside the accepted set", b => [.. b[..^1], 17, 99, 0, 0, 0, 0, 0, 0, 0, 0x0B], "unexpected record type ArraySingleString" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_stream_reads_as_none_with_its_reason(string damage, Func<byte[], byte[]> apply, string reason)
    {
        var bytes = apply(Sample.BuildSide());

        Assert.True(BinarySerializer.ConvertFromBytes<HybridManifest>(bytes) is null, damage);
        Assert.Null(ManifestStreamReader.Read(bytes, out var problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void Null_run_standing_for_more_than_the_bytes_allow_is_refused_before_it_is_built()
    {
        var bytes = BinarySerializer.ConvertToBytes(new HybridManifest(1, HashA, 16, HashB, 1, [.. new HybridManifestItem?[1000], new(0, 1)], []))!;
        var run = IndexOf(bytes, [14, .. BitConverter.GetBytes(1000)]);
        BitConverter.GetBytes(int.MaxValue - 64).CopyTo(bytes, run + 1);
        BitConverter.GetBytes(int.MaxValue - 63).CopyTo(bytes, WithArrayLengthOffset(bytes));

        Assert.Null(ManifestStreamReader.Read(bytes, out var problem));
        Assert.StartsWith("an array of 2147483584 entries is more than a stream of", problem);
    }

    [Fact]
    public void Refused_stream_logs_its_reason()
    {
        Zemba.Engine.EngineRuntime.ResetForTests();
        Logger.SetDebug(true);
        using var console = Zemba.Engine.EngineConsole.Capture();

        BinarySerializer.ConvertFromBytes<HybridManifest>([.. Sample.BuildSide(), 0x0B]);

        Assert.Contains("[BinarySerializer]: stream refused: trailing bytes after the end of the message", console.Texts);
    }

    [Fact]
    public void Member_of_another_type_reads_as_none()
    {
        // "_version" declared as a string instead of a 32-bit integer: same names, other binary type.
        var bytes = Sample.BuildSide();
        var names = IndexOf(bytes, "_dataItems"u8.ToArray()) + "_dataItems".Length;
        var damaged = (byte[])bytes.Clone();
        damaged[names + 4] = 1;

        Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>(damaged));
    }

    [Fact]
    public void Random_bytes_after_a_valid_header_never_throw()
    {
        var random = new Random(1109);
        var header = Sample.BuildSide()[..17];
        for (var i = 0; i < 2000; i++)
        {
            var tail = new byte[random.Next(0, 64)];
            random.NextBytes(tail);
            Assert.Null(BinarySerializer.ConvertFromBytes<HybridManifest>([.. header, .. tail]));
        }
    }

    [Fact]
    public void Random_damage_to_a_valid_stream_never_throws()
    {
        var random = new Random(2107);
        var bytes = Sample.BuildSide();
        for (var i = 0; i < 20000; i++)
        {
            var damaged = (byte[])bytes.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            BinarySerializer.ConvertFromBytes<HybridManifest>(damaged);
        }
    }

    [Fact]
    public void Save_then_load_gives_the_manifest_back()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zemba-manifest-{Guid.NewGuid():N}");
        try
        {
            var manifest = Sample.Ours();

            Assert.Equal(0, BinarySerializer.SaveToBinary(manifest, path));
            AssertSame(manifest, BinarySerializer.LoadFromBinary<HybridManifest>(path)!);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Save_of_a_value_it_cannot_write_fails_and_leaves_the_old_file_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zemba-manifest-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(path, [1, 2, 3]);

            Assert.Equal(-1, BinarySerializer.SaveToBinary(new object(), path));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Load_of_a_missing_file_gives_none()
    {
        Assert.Null(BinarySerializer.LoadFromBinary<HybridManifest>(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}")));
    }

    [Fact]
    public void Convert_from_stream_reads_and_closes_the_stream()
    {
        var stream = new MemoryStream(Sample.BuildSide());

        Assert.NotNull(BinarySerializer.ConvertFromStream<HybridManifest>(stream));
        Assert.False(stream.CanRead);
    }

    private static void AssertSame(HybridManifest expected, HybridManifest actual)
    {
        Assert.Equal((expected.LengthIn, expected.HashIn, expected.LengthOut, expected.HashOut, expected.Version),
            (actual.LengthIn, actual.HashIn, actual.LengthOut, actual.HashOut, actual.Version));
        Assert.Equal(Describe(expected.MetaItems), Describe(actual.MetaItems));
        Assert.Equal(Describe(expected.DataItems), Describe(actual.DataItems));
    }

    private static string Describe(IReadOnlyList<HybridManifestItem?>? items) =>
        items is null ? "none" : string.Join(",", items.Select(i => i?.ToString() ?? "null"));

    private static int ArrayRecordOffset(byte[] bytes)
    {
        // BinaryArray: type 7, id, Single (0), rank 1.
        for (var i = 0; i + 10 <= bytes.Length; i++)
        {
            if (bytes[i] == 7 && bytes[i + 5] == 0 && BitConverter.ToInt32(bytes, i + 6) == 1)
                return i;
        }
        throw new InvalidOperationException("no array record");
    }

    private static int WithArrayLengthOffset(byte[] bytes) => ArrayRecordOffset(bytes) + 10;

    private static byte[] WithArrayLength(byte[] bytes, int length)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(length).CopyTo(copy, ArrayRecordOffset(bytes) + 10);
        return copy;
    }

    private static byte[] WithArrayRecordType(byte[] bytes, byte type)
    {
        var copy = (byte[])bytes.Clone();
        copy[ArrayRecordOffset(bytes)] = type;
        return copy;
    }

    private static byte[] WithFirstReference(byte[] bytes, int id)
    {
        var copy = (byte[])bytes.Clone();
        var at = ArrayRecordOffset(bytes);
        // The root's list members come just before the first array: MemberReference (9) and its id.
        var reference = Array.LastIndexOf(copy, (byte)9, at - 1);
        for (; reference > 0; reference = Array.LastIndexOf(copy, (byte)9, reference - 1))
        {
            if (reference + 5 <= at && copy[reference + 5] is 9 or 10)
                break;
        }
        BitConverter.GetBytes(id).CopyTo(copy, reference + 1);
        return copy;
    }

    // The one-byte length before the text becomes a five-byte 7-bit encoding of int.MinValue.
    private static byte[] WithNegativeTextLength(byte[] bytes, string text)
    {
        var at = IndexOf(bytes, System.Text.Encoding.UTF8.GetBytes(text)) - 1;
        return [.. bytes[..at], 0x80, 0x80, 0x80, 0x80, 0x08, .. bytes[(at + 1)..]];
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        var fromBytes = System.Text.Encoding.UTF8.GetBytes(from);
        var at = IndexOf(bytes, fromBytes);
        var copy = (byte[])bytes.Clone();
        System.Text.Encoding.UTF8.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        for (var i = 0; i + pattern.Length <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern))
                return i;
        }
        throw new InvalidOperationException("pattern not found");
    }
}
