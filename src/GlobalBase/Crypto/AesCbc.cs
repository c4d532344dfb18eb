using System.Security.Cryptography;

/// <summary>The AES set-up every cipher of the system shares: CBC with PKCS#7 padding.</summary>
internal static class AesCbc
{
    /// <summary>A new AES under the key, and the IV when one is given; a refused key or IV disposes it again.</summary>
    public static Aes Create(byte[] key, byte[]? iv = null)
    {
        var aes = Aes.Create();
        try
        {
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            aes.Key = key;
            if (iv is not null)
                aes.IV = iv;
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
