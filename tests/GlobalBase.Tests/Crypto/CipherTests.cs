/*
 * Pins down the formats of two AES-CBC implementations: the CryptoHelper_AES text helpers and the
 * byte-oriented HybridDataCryptor. The results are checked against published vectors, the
 * framework's own Aes class and the openssl tool, so a change that merely round-trips with itself
 * is still caught. The two report trouble differently: the helper throws, while DoCrypt returns
 * null.
 */
using System.Security.Cryptography;
using Zemba.Engine;
using ZembaBuild;

namespace GlobalBase.Tests.Hashing;

[Collection("Engine")]
public sealed class CipherTests
{
    // NIST SP 800-38A, F.2.5 (AES-256-CBC): the first block, and all four.
    private static readonly byte[] NistKey = Convert.FromHexString("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
    private static readonly byte[] NistIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    private static readonly byte[] NistPlain = Convert.FromHexString("6bc1bee22e409f96e93d7e117393172a");
    private static readonly byte[] NistCipher = Convert.FromHexString("f58c4c04d6e5f1ba779eabfb5f7bfbd6");
    private static readonly byte[] NistPlain4 = Convert.FromHexString(
        "6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e5130c81c46a35ce411e5fbc1191a0a52eff69f2445df4f9b17ad2b417be66c3710");
    private static readonly byte[] NistCipher4 = Convert.FromHexString(
        "f58c4c04d6e5f1ba779eabfb5f7bfbd69cfc4e967edb808d679f777bc6702c7d39f23369a9d9bacfa530e26304231461b2eb05e2c39be9fcda6c19078c6a9d1b");

    public CipherTests()
    {
        EngineRuntime.ResetForTests();
        // The text helpers take their key from the active package settings, so known settings are
        // installed before each test; one test below rebuilds the key from them.
        PackageSettings.Use(PackageSettings.ForTests);
    }

    [Fact]
    public void Text_encryption_uses_a_new_iv_each_time_and_round_trips()
    {
        var first = CryptoHelper_AES.EncryptString("auth;key");
        var second = CryptoHelper_AES.EncryptString("auth;key");
        Assert.NotEqual(first, second);
        Assert.Equal("auth;key", CryptoHelper_AES.DecryptString(first));
        Assert.Equal("auth;key", CryptoHelper_AES.DecryptString(second));
    }

    [Fact]
    public void Empty_text_encrypts_to_an_iv_and_one_padding_block()
    {
        var text = CryptoHelper_AES.EncryptString("");
        // The 16-byte IV plus one 16-byte block of padding make 32 bytes, and Base64 turns these
        // into 11 groups of 4 characters, 44 in all.
        Assert.Equal(44, text.Length);
        Assert.Equal(32, Convert.FromBase64String(text).Length);
        Assert.Equal("", CryptoHelper_AES.DecryptString(text));
    }

    [Fact]
    public void Text_cipher_is_aes128_cbc_under_the_key_text_with_the_iv_in_front()
    {
        var bytes = CryptoHelper_AES.Encrypt(NistPlain);
        using var aes = Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(PackageSettings.ForTests.AesKeyText);
        Assert.Equal(16, CryptoHelper_AES.ShowKey().Length);
        // The random IV rules out comparing with a fixed cipher text, so the framework decrypts
        // instead: bytes 0 to 15 are the IV, and the rest is the cipher text with the default
        // PKCS7 padding.
        Assert.Equal(NistPlain, aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16)));
    }

    /// <summary>
    /// 15 bytes are too few for the IV, 16 hold an IV but no cipher block, and 33 leave 17 bytes
    /// after the IV, which is not a multiple of the block size.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(33)]
    public void Decrypting_a_malformed_buffer_throws(int length)
    {
        Assert.ThrowsAny<CryptographicException>(() => CryptoHelper_AES.Decrypt(new byte[length]));
    }

    [Fact]
    public void Invalid_base64_reaches_the_caller()
    {
        Assert.Throws<FormatException>(() => CryptoHelper_AES.DecryptString("not base64!"));
    }

    [Theory]
    [InlineData(null, "k", "iv", "plainText")]
    [InlineData("text", "", "iv", "Key")]
    [InlineData("text", "k", "", "IV")]
    public void Password_encryption_names_the_missing_argument(string? text, string key, string iv, string parameter)
    {
        var error = Assert.Throws<ArgumentNullException>(() =>
            CryptoHelper_AES.EncryptStringToBytes_Aes(text!, System.Text.Encoding.UTF8.GetBytes(key), System.Text.Encoding.UTF8.GetBytes(iv)));
        // The name is compared exactly, so renaming the parameters plainText, Key or IV breaks
        // this test.
        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void Password_encryption_is_bare_cbc_under_the_password()
    {
        var cipher = CryptoHelper_AES.EncryptStringToBytes_Aes("hello", NistKey, NistIv);
        using var aes = Aes.Create();
        aes.Key = NistKey;
        // Unlike Encrypt, this output has no IV in front, so whoever decrypts must already know
        // the IV.
        Assert.Equal("hello"u8.ToArray(), aes.DecryptCbc(cipher, NistIv));
        // A password of 5 characters is not stretched to a valid AES key length but rejected. With
        // 32 characters it works, and "hello" fills one padded block of 16 bytes.
        Assert.Throws<CryptographicException>(() => CryptoHelper_AES.EncryptByUserPassword("hello", "short"));
        Assert.Equal(16, Convert.FromBase64String(CryptoHelper_AES.EncryptByUserPassword("hello", "0123456789abcdef0123456789abcdef")).Length);
    }

    [Fact]
    public void Byte_cryptor_matches_the_published_vector_and_round_trips()
    {
        var cryptor = new Util.HybridDataCryptor();
        var cipher = cryptor.DoCrypt(true, NistPlain, NistKey, NistIv)!;
        // A plain text that fills its block exactly gets a whole extra block of padding, so 16
        // bytes become 32 and only the first 16 can be compared with the vector.
        Assert.Equal(32, cipher.Length);
        Assert.Equal(NistCipher, cipher[..16]);
        Assert.Equal(NistPlain, cryptor.DoCrypt(false, cipher, NistKey, NistIv));
    }

    [Fact]
    public void Four_block_vector_encrypts_and_decrypts_past_its_padding_block()
    {
        var cryptor = new Util.HybridDataCryptor();
        var cipher = cryptor.DoCrypt(true, NistPlain4, NistKey, NistIv)!;
        Assert.Equal(NistCipher4, cipher[..64]);
        // Four blocks are 64 bytes, and the padding block brings them to 80.
        Assert.Equal(80, cipher.Length);
        Assert.Equal(NistPlain4, cryptor.DoCrypt(false, cipher, NistKey, NistIv));
    }

    [ToolFact("openssl")]
    public void Four_block_vector_agrees_with_openssl()
    {
        var cipher = new Util.HybridDataCryptor().DoCrypt(true, NistPlain4, NistKey, NistIv)!;
        var key = Convert.ToHexString(NistKey);
        var iv = Convert.ToHexString(NistIv);
        // With -nopad openssl yields just the 64 bytes of the vector; with its default padding it
        // must match all 80 bytes of the cryptor's output.
        Assert.Equal(NistCipher4, ExternalTool.Run("openssl", ["enc", "-aes-256-cbc", "-nopad", "-K", key, "-iv", iv], NistPlain4));
        Assert.Equal(cipher, ExternalTool.Run("openssl", ["enc", "-aes-256-cbc", "-K", key, "-iv", iv], NistPlain4));
        Assert.Equal(NistPlain4, ExternalTool.Run("openssl", ["enc", "-d", "-aes-256-cbc", "-K", key, "-iv", iv], cipher));
    }

    [ToolFact("openssl")]
    public void Byte_cryptor_matches_openssl()
    {
        // 1000 bytes are 62 full blocks and 8 bytes over, so this covers a partly filled last
        // block, which the vectors do not. The cast wraps the values after 255.
        var plain = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var expected = ExternalTool.Run("openssl", ["enc", "-aes-256-cbc", "-K", Convert.ToHexString(NistKey), "-iv", Convert.ToHexString(NistIv)], plain);
        Assert.Equal(expected, new Util.HybridDataCryptor().DoCrypt(true, plain, NistKey, NistIv));
    }

    /// <summary>
    /// Each row is source, key and IV. The first three break one size each: a 10-byte key, an
    /// 8-byte IV and a 17-byte source. In the fourth the sizes are valid, which leaves the padding
    /// to be refused.
    /// </summary>
    public static TheoryData<byte[], byte[], byte[]> BadCrypts => new()
    {
        { new byte[16], new byte[10], new byte[16] },
        { new byte[16], new byte[32], new byte[8] },
        { new byte[17], new byte[32], new byte[16] },
        { new byte[32], new byte[32], new byte[16] },
    };

    [Theory]
    [MemberData(nameof(BadCrypts))]
    public void Byte_cryptor_gives_no_value_on_bad_sizes_or_padding(byte[] source, byte[] key, byte[] iv)
    {
        // Failure is reported as null rather than an exception, so callers have to check the
        // result before using it.
        Assert.Null(new Util.HybridDataCryptor().DoCrypt(false, source, key, iv));
    }
}
