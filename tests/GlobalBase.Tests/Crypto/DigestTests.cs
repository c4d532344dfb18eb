using Zemba.Engine;

namespace GlobalBase.Tests.Hashing;

[Collection("Engine")]
public sealed class DigestTests
{
    public DigestTests() => EngineRuntime.ResetForTests();

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "D174AB98D277D9F5A5611C2C9F419D9F")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    [InlineData("é", "66DDCD97CFDEABB2F6FB8A999B4BC76F")]
    public void Md5_of_texts_is_the_published_value_in_upper_case(string text, string expected)
    {
        Assert.Equal(expected, MD5Helper.String2MD5(text));
        Assert.Equal(expected, MD5Helper.Bytes2MD5(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Sha256_of_texts_is_the_published_value_in_lower_case(string text, string expected)
    {
        Assert.Equal(expected, ZembaHot.Utils.GetSHA256Hash(text));
    }

    [Fact]
    public void File_md5_reads_a_file_another_reader_holds_open()
    {
        var file = Path.Combine(AppPaths.PersistentDataPath, "held");
        var content = new byte[3 << 20];
        new Random(5).NextBytes(content);
        File.WriteAllBytes(file, content);
        using var other = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        Assert.Equal(MD5Helper.Bytes2MD5(content), MD5Helper.File2MD5(file));
    }

    [Fact]
    public void File_md5_of_a_missing_file_throws()
    {
        Assert.Throws<FileNotFoundException>(() => MD5Helper.File2MD5(Path.Combine(AppPaths.PersistentDataPath, "none")));
    }

    [ToolFact("md5sum")]
    public void File_md5_matches_md5sum()
    {
        var file = Path.Combine(AppPaths.PersistentDataPath, "sum");
        File.WriteAllBytes(file, Enumerable.Range(0, 100_000).Select(i => (byte)(i * 31)).ToArray());
        var sum = System.Text.Encoding.ASCII.GetString(ExternalTool.Run("md5sum", [file]))[..32];
        Assert.Equal(sum.ToUpperInvariant(), MD5Helper.File2MD5(file));
    }
}
