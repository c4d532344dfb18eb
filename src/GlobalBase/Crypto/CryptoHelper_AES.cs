using System.Security.Cryptography;
using System.Text;
using ZembaBuild;

/// <summary>
/// AES-128-CBC for short texts under the package's key text, with a fresh random IV in front of every cipher
/// text. The identity store keeps the auth key in this form.
/// </summary>
public static class CryptoHelper_AES
{
    private const int IvLength = 16;
    private const int keySize = 32;

    private static readonly UTF8Encoding encoder = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A fresh copy of the key bytes.</summary>
    public static byte[] ShowKey()
    {
        var text = encoder.GetBytes(PackageSettings.Current.AesKeyText);
        var key = text.AsSpan(0, Math.Min(text.Length, keySize)).ToArray();
        if (key.Length is not (16 or 24 or 32))
            throw new CryptographicException("The package's AES key text does not give a 16, 24 or 32 byte key.");
        return key;
    }

    public static byte[] GenerateIV() => RandomNumberGenerator.GetBytes(IvLength);

    /// <summary>A new IV followed by the cipher text of the whole buffer.</summary>
    public static byte[] Encrypt(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var iv = GenerateIV();
        using var aes = AesCbc.Create(ShowKey());
        var cipherLength = aes.GetCiphertextLengthCbc(buffer.Length);
        var result = new byte[IvLength + cipherLength];
        iv.CopyTo(result, 0);
        aes.EncryptCbc(buffer, iv, result.AsSpan(IvLength), PaddingMode.PKCS7);
        return result;
    }

    /// <summary>Decrypts an IV followed by its cipher text.</summary>
    public static byte[] Decrypt(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < IvLength)
            throw new CryptographicException("The cipher text is shorter than its IV.");
        using var aes = AesCbc.Create(ShowKey());
        return aes.DecryptCbc(buffer.AsSpan(IvLength), buffer.AsSpan(0, IvLength), PaddingMode.PKCS7);
    }

    public static string EncryptString(string unencrypted) => Convert.ToBase64String(Encrypt(encoder.GetBytes(unencrypted)));

    public static string DecryptString(byte[] encrypted) => encoder.GetString(Decrypt(encrypted));

    public static string DecryptString(string encrypted) => DecryptString(Convert.FromBase64String(encrypted));

    /// <summary>
    /// Cipher text of the text under the password's UTF-8 bytes as the key; the random IV is not part of the
    /// result, as callers of this form have always received it.
    /// </summary>
    public static string EncryptByUserPassword(string unencrypted, string password) =>
        Convert.ToBase64String(EncryptStringToBytes_Aes(unencrypted, encoder.GetBytes(password), GenerateIV()));

    public static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText))
            throw new ArgumentNullException(nameof(plainText));
        if (Key is null || Key.Length == 0)
            throw new ArgumentNullException(nameof(Key));
        if (IV is null || IV.Length == 0)
            throw new ArgumentNullException(nameof(IV));
        using var aes = AesCbc.Create(Key, IV);
        using var output = new MemoryStream();
        using (var encrypting = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write))
        using (var writer = new StreamWriter(encrypting, encoder))
            writer.Write(plainText);
        return output.ToArray();
    }
}
