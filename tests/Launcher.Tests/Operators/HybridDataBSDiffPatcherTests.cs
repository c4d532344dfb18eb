using ICSharpCode.SharpZipLib.BZip2;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridDataBSDiffPatcherTests : IDisposable
{
    private static readonly byte[] Old = Enumerable.Range(0, 4000).Select(i => (byte)(i % 251)).ToArray();
    private static readonly byte[] New = Old.Select((b, i) => i % 97 == 0 ? (byte)(b + 1) : b).Concat("tail"u8.ToArray()).ToArray();
    private static readonly byte[] Patch = MakePatch(Old, New);

    private readonly OperatorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    private static HybridDataBSDiffPatcher Run(byte[]? input, byte[]? patch, string hash = "", long cap = -1) =>
        OperatorRunner.Run(new HybridDataBSDiffPatcher(input, patch, hash, 2, 1000, true) { MaxResultLength = cap });

    [Theory]
    [InlineData(-1)]
    [InlineData(4004)]
    [InlineData(100_000)]
    public void Patch_gives_the_new_bytes(long cap)
    {
        var patcher = Run(Old, Patch, cap: cap);

        Assert.True(patcher.Success);
        Assert.Equal(New, patcher.Result);
    }

    // The cap comes from a downloaded manifest; only the checked patch's own header may size the result.
    [Fact]
    public void A_large_cap_reserves_no_more_than_the_patch_describes()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();

        var patcher = Run(Old, Patch, cap: 1L << 30);

        Assert.True(patcher.Success);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16L << 20);
    }

    // A header is only a claim: the result may grow with what is decoded, never be reserved at the claimed size.
    [Fact]
    public void A_small_patch_that_claims_a_huge_result_allocates_only_what_it_decodes()
    {
        var patch = new byte[48];
        "BSDIFF40"u8.CopyTo(patch);
        BitConverter.TryWriteBytes(patch.AsSpan(8), 8L);
        BitConverter.TryWriteBytes(patch.AsSpan(16), 8L);
        BitConverter.TryWriteBytes(patch.AsSpan(24), 512L << 20);
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var patcher = Run(Old, patch, cap: 1L << 30);

        Assert.False(patcher.Success);
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 64L << 20);
    }

    [Fact]
    public void Expected_hash_is_checked_and_a_mismatch_ends_at_once()
    {
        const string wrong = "0123456789ABCDEF0123456789ABCDEF";

        var matching = Run(Old, Patch, MD5Helper.Bytes2MD5(New));
        var mismatching = Run(Old, Patch, wrong);

        Assert.True(matching.Success);
        Assert.Equal("Batch failed, hash not match result=" + MD5Helper.Bytes2MD5(New) + " target=" + wrong, mismatching.Error);
    }

    public static TheoryData<string, byte[], long> BadPatches => new()
    {
        { "no magic", [.. "BSDIFF39"u8, .. Patch[8..]], -1 },
        { "garbage", Enumerable.Range(0, 300).Select(i => (byte)(i * 151)).ToArray(), -1 },
        { "header only", Patch[..32], -1 },
        { "truncated", Patch[..(Patch.Length / 2)], -1 },
        { "shorter than a header", Patch[..20], -1 },
        { "damaged blocks", [.. Patch[..40], .. Enumerable.Repeat((byte)0x55, Patch.Length - 40)], -1 },
        { "new size past the cap", Patch, 4003 },
        { "zero new bytes", MakePatch(Old, []), -1 },
    };

    [Theory]
    [MemberData(nameof(BadPatches))]
    public void Bad_patch_is_retried_and_leaves_no_result(string damage, byte[] patch, long cap)
    {
        var patcher = Run(Old, patch, cap: cap);

        Assert.True(patcher.Error == "Operation failed, max retry reached :2", damage + ": " + patcher.Error);
        Assert.Null(patcher.Result);
    }

    [Fact]
    public void Patch_still_running_at_the_deadline_is_abandoned_without_a_result()
    {
        var old = new byte[6 << 20];
        var patcher = OperatorRunner.Run(new HybridDataBSDiffPatcher(old, MakePatch(old, new byte[old.Length]), "", 100, 0.05f, false), frameSeconds: 0.1f);

        Assert.Equal("Operation failed, timeout", patcher.Error);
        Assert.Null(patcher.Result);
    }

    [Theory]
    [InlineData(false, true, "Failed to patch, input not valid")]
    [InlineData(true, false, "Failed to patch, patch not valid")]
    [InlineData(false, false, "Failed to patch, input not valid")]
    public void Empty_input_or_patch_fails_the_input_check(bool withInput, bool withPatch, string error)
    {
        Assert.Equal(error, Run(withInput ? Old : [], withPatch ? Patch : null).Error);
    }

    // One control triple: the whole new file as a diff against the old one, nothing extra.
    /// <summary>A patch of one control entry: the whole new file as a diff against the old one.</summary>
    internal static byte[] MakePatch(byte[] oldBytes, byte[] newBytes)
    {
        var diff = newBytes.Select((b, i) => (byte)(b - (i < oldBytes.Length ? oldBytes[i] : 0))).ToArray();
        var control = new MemoryStream();
        foreach (var value in new long[] { newBytes.Length, 0, 0 })
            control.Write(BitConverter.GetBytes(value));
        var controlBlock = Compress(control.ToArray());
        var diffBlock = Compress(diff);
        var patch = new MemoryStream();
        patch.Write("BSDIFF40"u8);
        patch.Write(BitConverter.GetBytes((long)controlBlock.Length));
        patch.Write(BitConverter.GetBytes((long)diffBlock.Length));
        patch.Write(BitConverter.GetBytes((long)newBytes.Length));
        patch.Write(controlBlock);
        patch.Write(diffBlock);
        patch.Write(Compress([]));
        return patch.ToArray();
    }

    private static byte[] Compress(byte[] plain)
    {
        var output = new MemoryStream();
        using (var bzip = new BZip2OutputStream(output) { IsStreamOwner = false })
            bzip.Write(plain);
        return output.ToArray();
    }
}
