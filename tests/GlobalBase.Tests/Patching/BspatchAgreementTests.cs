/*
 * Compares our patch applier with the external bspatch program on patches made by bsdiff. Make
 * builds an old and a new file for a named kind of change, the two tools work on files in a
 * temporary folder, and BSDiffPatch applies the same patch in memory. Both results must match each
 * other and the intended new file.
 */
using ZembaHot;

namespace GlobalBase.Tests.Patching;

/// <summary>Patches made by the real bsdiff, applied by us and by bspatch, where both programs are installed.</summary>
public sealed class BspatchAgreementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not share files, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-bspatch-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Inputs => ["random", "edited text", "shifted records", "shrunk", "grown"];

    private static (byte[] Old, byte[] New) Make(string kind)
    {
        // The mask keeps the seed between 0 and 65535.
        var random = new Random(kind.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        byte[] Bytes(int count)
        {
            var bytes = new byte[count];
            random.NextBytes(bytes);
            return bytes;
        }
        switch (kind)
        {
            case "random":
                return (Bytes(20_000), Bytes(23_000));
            case "edited text":
            {
                var text = string.Concat(Enumerable.Range(0, 800).Select(i => $"line {i}: value={i * 37 % 101};\n"));
                // The replacement also lengthens values that merely start with 4, so 42 becomes
                // 402. The insertion then shifts the rest of the text.
                var edited = text.Replace("value=4", "value=40").Insert(5000, "an inserted paragraph\n");
                return (System.Text.Encoding.UTF8.GetBytes(text), System.Text.Encoding.UTF8.GetBytes(edited));
            }
            case "shifted records":
            {
                // These are 12,000 bytes of four-byte numbers, rotated by 100 records. One byte in
                // 97 is then raised by one, which leaves long matches with small differences.
                var records = Enumerable.Range(0, 3000).SelectMany(i => BitConverter.GetBytes(i * 1000)).ToArray();
                var shifted = records.Skip(400).Concat(records.Take(400)).Select((b, i) => i % 97 == 0 ? (byte)(b + 1) : b).ToArray();
                return (records, shifted);
            }
            case "shrunk":
            {
                // Drops the middle 15,000 bytes, so the patch has to skip forward in the old file.
                var old = Bytes(30_000);
                return (old, old.Take(5000).Concat(old.Skip(20_000)).ToArray());
            }
            default:
            {
                // The old content appears twice around 500 new bytes, so the second copy needs a
                // move back to the start of the old file.
                var old = Bytes(10_000);
                return (old, old.Concat(Bytes(500)).Concat(old).ToArray());
            }
        }
    }

    [ToolTheory("bsdiff", "bspatch")]
    [MemberData(nameof(Inputs))]
    public void Applier_agrees_with_bspatch(string kind)
    {
        var (old, expected) = Make(kind);
        string In(string name) => Path.Combine(_folder, name);
        File.WriteAllBytes(In("old"), old);
        File.WriteAllBytes(In("new"), expected);
        ExternalTool.Run("bsdiff", [In("old"), In("new"), In("patch")]);
        // bspatch takes its output path before the patch path, the same order as bsdiff.
        ExternalTool.Run("bspatch", [In("old"), In("theirs"), In("patch")]);
        var patch = File.ReadAllBytes(In("patch"));

        var ours = new MemoryStream();
        BSDiffPatch.Apply(new MemoryStream(old), () => new MemoryStream(patch, writable: false), ours);

        Assert.Equal(File.ReadAllBytes(In("theirs")), ours.ToArray());
        // Agreement alone would also hold if both results were wrong in the same way, so the
        // intended file is checked too.
        Assert.Equal(expected, ours.ToArray());
    }
}
