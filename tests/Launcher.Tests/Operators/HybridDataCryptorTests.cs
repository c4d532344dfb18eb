using System.Diagnostics;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridDataCryptorTests : IDisposable
{
    private static readonly byte[] Plain = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7 + 3)).ToArray();

    private readonly OperatorFolders _folders = new();

    public HybridDataCryptorTests() => PackageSettings.Use(PackageSettings.ForTests);

    public void Dispose() => _folders.Dispose();

    private static HybridDataCryptor Crypt(bool encrypt, byte[]? source, string hash = "", int retry = 3) =>
        OperatorRunner.Run(new HybridDataCryptor(encrypt, source, hash, retry, 1000, true));

    [Theory]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(1000, 1008)]
    public void Encryption_pads_to_the_next_block_and_decryption_gives_the_bytes_back(int length, int cipherLength)
    {
        var plain = Plain[..length];

        var encrypted = Crypt(true, plain);
        var decrypted = Crypt(false, encrypted.Result);

        Assert.Equal(cipherLength, encrypted.Result!.Length);
        Assert.Equal(plain, decrypted.Result);
    }

    [Fact]
    public void Encryption_is_deterministic()
    {
        var first = Crypt(true, Plain).Result!;
        var second = Crypt(true, Plain).Result!;
        Assert.Equal(first, second);
    }

    [ToolFact("openssl")]
    public void Encryption_agrees_with_openssl()
    {
        Assert.Equal(OpenSsl(Plain, "-e"), Crypt(true, Plain).Result);
    }

    [ToolFact("openssl")]
    public void Decryption_of_openssl_cipher_text_gives_the_plain_bytes()
    {
        var cipherText = OpenSsl(Plain, "-e");

        Assert.Equal(Plain, Crypt(false, cipherText).Result);
    }

    [Fact]
    public void Expected_hash_is_checked_and_a_mismatch_ends_at_once()
    {
        var cipherText = Crypt(true, Plain).Result!;
        var hash = MD5Helper.Bytes2MD5(cipherText);
        const string wrong = "0123456789ABCDEF0123456789ABCDEF";

        var matching = Crypt(true, Plain, hash);
        var mismatching = Crypt(true, Plain, wrong);

        Assert.True(matching.Success);
        Assert.Equal("Crypt result hash not match target=" + wrong + " result=" + hash, mismatching.Error);
    }

    public static TheoryData<string, byte[]> DamagedCipherTexts()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = PackageSettings.ForTests.HotUpdateKey;
        var good = aes.EncryptCbc(Plain, PackageSettings.ForTests.HotUpdateIv);
        var lastByteFlipped = good.ToArray();
        lastByteFlipped[^1] ^= 0x5A;
        return new()
        {
            { "not whole blocks", good[..^1] },
            { "last byte flipped", lastByteFlipped },
            { "one zero block", new byte[16] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedCipherTexts))]
    public void Damaged_cipher_text_is_retried_and_leaves_no_result(string damage, byte[] cipherText)
    {
        var op = Crypt(false, cipherText, retry: 2);

        Assert.True(op.Error == "Operation failed, max retry reached :2", damage + ": " + op.Error);
        Assert.Null(op.Result);
    }

    [Theory]
    [MemberData(nameof(DamagedCipherTexts))]
    public void Synchronous_decryption_of_damaged_cipher_text_names_the_failure(string damage, byte[] cipherText)
    {
        var op = new HybridDataCryptor(false, cipherText, "", 3, 1000, true);

        op.SynchronousOperation();

        Assert.True(op.Finish, damage);
        Assert.StartsWith("Faile: ", op.Error);
        Assert.True(op.Error.Length > "Faile: ".Length);
        Assert.Null(op.Result);
    }

    [Fact]
    public void Synchronous_form_round_trips_without_frames()
    {
        var encrypt = new HybridDataCryptor(true, Plain, "", 0, 0, true);
        encrypt.SynchronousOperation();
        var decrypt = new HybridDataCryptor(false, encrypt.Result, "", 0, 0, true);
        decrypt.SynchronousOperation();

        Assert.True(encrypt.Success);
        Assert.Equal(Crypt(true, Plain).Result, encrypt.Result);
        Assert.Equal(Plain, decrypt.Result);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(65_541)]
    [InlineData((20 << 20) + 5)] // in chunks, with its pages touched ahead
    public void Synchronous_form_gives_the_operators_bytes_in_both_directions(int length)
    {
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 5)).ToArray();
        var encrypt = new HybridDataCryptor(true, plain, "", 0, 0, true);
        encrypt.SynchronousOperation();
        var decrypt = new HybridDataCryptor(false, encrypt.Result, "", 0, 0, true);
        decrypt.SynchronousOperation();

        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = PackageSettings.ForTests.HotUpdateKey;
        Assert.Equal(aes.EncryptCbc(plain, PackageSettings.ForTests.HotUpdateIv), encrypt.Result);
        Assert.Equal(encrypt.Result, Crypt(true, plain).Result);
        Assert.Equal(plain, decrypt.Result);
        Assert.Equal(plain, Crypt(false, encrypt.Result).Result);
    }

    [Fact]
    public void A_block_of_padding_alone_decrypts_to_no_bytes()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = PackageSettings.ForTests.HotUpdateKey;
        var padding = aes.EncryptCbc(Array.Empty<byte>(), PackageSettings.ForTests.HotUpdateIv);
        var op = new HybridDataCryptor(false, padding, "", 0, 0, true);

        op.SynchronousOperation();

        Assert.True(op.Success, op.Error);
        Assert.Empty(op.Result!);
    }

    [Fact]
    public void Transformation_still_running_at_the_deadline_is_abandoned_without_a_result()
    {
        // Tens of milliseconds of work against a deadline that passes with the first frame.
        var op = OperatorRunner.Run(new HybridDataCryptor(true, new byte[64 << 20], "", 100, 0.05f, false), frameSeconds: 0.1f);

        Assert.Equal("Operation failed, timeout", op.Error);
        Assert.Null(op.Result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Empty_source_fails_the_input_check(bool withArray)
    {
        Assert.Equal("Crypt failed source is null or empty", Crypt(true, withArray ? [] : null).Error);
    }

    [Fact]
    public void Missing_package_settings_fail_the_set_up_without_leaking_anything()
    {
        Zemba.Engine.EngineRuntime.ResetForTests();

        var op = Crypt(true, Plain);

        Assert.Equal("Crypt failed create task failed", op.Error);
    }

    /// <summary>The openssl command's output under the test key and IV.</summary>
    private static byte[] OpenSsl(byte[] input, string direction)
    {
        var settings = PackageSettings.ForTests;
        ProcessStartInfo start = new("openssl")
        {
            ArgumentList = { "enc", "-aes-256-cbc", direction, "-K", Convert.ToHexString(settings.HotUpdateKey), "-iv", Convert.ToHexString(settings.HotUpdateIv) },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        process.StandardInput.Close();
        reading.Wait();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output.ToArray();
    }
}
