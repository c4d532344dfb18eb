using System.Security.Cryptography;

namespace Zemba.Packer;

/// <summary>The hot-update files' cipher: AES-256-CBC, PKCS#7, one fixed key and IV, so equal input gives equal output.</summary>
internal sealed class HotUpdateCipher
{
    private readonly byte[] _key;
    private readonly byte[] _iv;

    public HotUpdateCipher(byte[] key, byte[] iv)
    {
        if (key.Length != 32)
            throw new ArgumentException("The hot-update key must be 32 bytes.", nameof(key));
        if (iv.Length != 16)
            throw new ArgumentException("The hot-update IV must be 16 bytes.", nameof(iv));
        _key = key;
        _iv = iv;
    }

    public byte[] Encrypt(byte[] plain)
    {
        using var aes = AesCbc.Create(_key);
        return aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
    }

    public byte[] Decrypt(byte[] cipherText)
    {
        using var aes = AesCbc.Create(_key);
        return aes.DecryptCbc(cipherText, _iv, PaddingMode.PKCS7);
    }

    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    public override string ToString() => "HotUpdateCipher (key hidden)";
}
