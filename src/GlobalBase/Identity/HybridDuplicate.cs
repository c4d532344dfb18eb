using System.Text.RegularExpressions;
using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot.Config;

namespace ZembaHybrid;

/// <summary>
/// The launcher's reader of the identity store: the same files and preferences as <see cref="BaseDefine"/>,
/// readers only. Its user id is what the launcher's retry prompts and error reports carry. Main thread only.
/// </summary>
public static class HybridDuplicate
{
    private static readonly Regex _REG_UID = new(@"\d+", RegexOptions.CultureInvariant);

    private static string deviceId = "";

    static HybridDuplicate() => EngineRuntime.RegisterResetHook(() => deviceId = "");

    public static string GetDeviceId()
    {
        if (!string.IsNullOrEmpty(deviceId))
            return deviceId;
        (deviceId, var source) = IdentityFiles.FindDeviceId(LoadFromFile, out var failure);
        if (source is IdentityFiles.DeviceIdSource.File or IdentityFiles.DeviceIdSource.Preference)
            return deviceId;
        if (source == IdentityFiles.DeviceIdSource.Failed)
        {
            Logger.LogError("GetDeviceID failed: " + failure);
            return "";
        }
        SaveDeviceId();
        return deviceId;
    }

    public static string GetAuthKey() => BaseDefine.ReadAuthKey(LoadFromFile);

    /// <summary>
    /// The user id field of "uvid.bin", read anew on each call so a newly stored account shows at once: the field
    /// when it holds a decimal digit, "-1" when it holds none, "" without a second field, null without the file.
    /// </summary>
    public static string? GetUserId()
    {
        var file = IdentityFiles.PathOf(BaseDefine.userFile);
        if (!File.Exists(file))
            return null;
        var uid = BaseDefine.ExtractUID(LoadFromFile(file));
        if (uid.Length == 0)
            return "";
        return _REG_UID.IsMatch(uid) ? uid : "-1";
    }

    public static string LoadFromFile(string filePath)
    {
        try
        {
            return IdentityFiles.Read(filePath);
        }
        catch (Exception)
        {
            // A missing or unreadable file reads as empty: the callers fall back to the next source.
            return "";
        }
    }

    public static void SaveToFile(string filePath, string content)
    {
        try
        {
            IdentityFiles.Write(filePath, content);
        }
        catch (Exception)
        {
            // The preference keeps the id; the file is written again at the next read that misses it.
        }
    }

    // The launcher's cipher: the same operations, constants and key text as the base library's.
    public static byte[] ShowKey() => CryptoHelper_AES.ShowKey();
    public static byte[] GenerateIV() => CryptoHelper_AES.GenerateIV();
    public static byte[] Encrypt(byte[] buffer) => CryptoHelper_AES.Encrypt(buffer);
    public static byte[] Decrypt(byte[] buffer) => CryptoHelper_AES.Decrypt(buffer);
    public static string EncryptString(string unencrypted) => CryptoHelper_AES.EncryptString(unencrypted);
    public static string EncryptByUserPassword(string unencrypted, string password) => CryptoHelper_AES.EncryptByUserPassword(unencrypted, password);
    public static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key, byte[] IV) => CryptoHelper_AES.EncryptStringToBytes_Aes(plainText, Key, IV);
    public static string DecryptString(byte[] encrypted) => CryptoHelper_AES.DecryptString(encrypted);
    public static string DecryptString(string encrypted) => CryptoHelper_AES.DecryptString(encrypted);

    /// <summary>The iOS ad-network attribution entry points: nothing to do on this platform.</summary>
    public static void UpdateConversionValue(int value) { }

    public static void RegisterAppForAdNetworkAttribution() { }

    private static void SaveDeviceId() => IdentityFiles.SaveDeviceId(deviceId, SaveToFile);
}
