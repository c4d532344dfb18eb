using System.Security.Cryptography;

namespace ZembaBuild;

public static partial class Util
{
    /// <summary>AES-CBC with PKCS#7 under a key and IV that the caller passes.</summary>
    public sealed class HybridDataCryptor
    {
        /// <summary>The encrypted or decrypted bytes, or null when anything fails (key or IV size, padding).</summary>
        public byte[]? DoCrypt(bool isEncrypt, byte[] source, byte[] key, byte[] iv)
        {
            Aes? aes = null;
            try
            {
                aes = AesCbc.Create(key);
                if (iv is null || iv.Length != aes.BlockSize / 8)
                    return null;
                return isEncrypt
                    ? aes.EncryptCbc(source, iv, PaddingMode.PKCS7)
                    : aes.DecryptCbc(source, iv, PaddingMode.PKCS7);
            }
            catch (Exception)
            {
                return null;
            }
            finally
            {
                SafeDispose(aes);
            }
        }
    }
}
