using System.Globalization;
using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot.Config;

// The device and account identity store: the device id in "dvid.bin" and the preference "DeviceId"; the
// account as the encrypted auth key in "tunnel" and a decoy with the user id in "uvid.bin".
public sealed partial class BaseDefine
{
    // Internal: the launcher's reader of the store uses the same files and keys.
    internal const string deviceFile = "dvid.bin";
    internal const string userFile = "uvid.bin";
    internal const string encodeUserFile = "tunnel";
    internal const string UseEncodeUserFile = "UsingTunnel";
    internal const string DeviceId = "DeviceId";
    internal const string AuthKey = "AuthKey";

    private const string DecoyAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    private static readonly System.Text.UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string deviceId = "";

    /// <summary>The device id: the cached one, else "dvid.bin", the preference, the Java side, or a new GUID.</summary>
    public static string GetDeviceId()
    {
        EnsureInitialised();
        if (!string.IsNullOrEmpty(deviceId))
            return deviceId;
        (deviceId, var source) = IdentityFiles.FindDeviceId(LoadFromFile, out var failure);
        switch (source)
        {
            case IdentityFiles.DeviceIdSource.File:
                EngineConsole.Log("Read DID " + deviceId);
                return deviceId;
            case IdentityFiles.DeviceIdSource.Preference:
                return deviceId;
            case IdentityFiles.DeviceIdSource.Failed:
                EngineConsole.LogError("GetDeviceID failed: " + failure);
                return "";
            case IdentityFiles.DeviceIdSource.New:
                EngineConsole.Log("Create DID " + deviceId);
                break;
        }
        SaveDeviceId();
        return deviceId;
    }

    /// <summary>Forgets the cached device id; the stored copies stay.</summary>
    public static void ClearDeviceId()
    {
        EnsureInitialised();
        deviceId = "";
    }

    /// <summary>The stored auth key, or "" when none is known.</summary>
    public static string GetAuthKey()
    {
        EnsureInitialised();
        return ReadAuthKey(LoadFromFile);
    }

    // The readers' order, shared with the launcher's copy, which differs only in how it reports a file error.
    internal static string ReadAuthKey(Func<string, string> loadFromFile)
    {
        var legacy = ExtractAuthKey(Preferences.GetString(AuthKey, ""));
        if (!string.IsNullOrEmpty(legacy))
            return legacy;
        var tunnel = IdentityFiles.PathOf(encodeUserFile);
        if (File.Exists(tunnel))
            return DecryptTunnel(loadFromFile(tunnel));
        if (Preferences.GetString(UseEncodeUserFile, "") == "1")
            return "";
        var account = IdentityFiles.PathOf(userFile);
        return File.Exists(account) ? ExtractAuthKey(loadFromFile(account)) : "";
    }

    /// <summary>
    /// Stores a new account: the key encrypted in "tunnel", a decoy and the user id in "uvid.bin". The tunnel is
    /// written first and the preferences follow both files; when a write fails the old files are put back and
    /// nothing else changes, so the store always holds one whole account.
    /// </summary>
    public static void SaveAuthKey(string authKey, long uid)
    {
        EnsureInitialised();
        if (string.IsNullOrEmpty(authKey))
            return;
        var previousUserId = GetUserId();
        var uidText = uid.ToString(CultureInfo.InvariantCulture);
        // Before the tunnel is in use, "uvid.bin" holds an earlier version's clear-text key, not a decoy.
        var decoy = Preferences.GetString(UseEncodeUserFile, "") == "1" ? GetSavedFakeAuthKey() : "";
        if (previousUserId != uidText || string.IsNullOrEmpty(decoy) || decoy == authKey)
            decoy = GetRandomFakeAuthKey();
        var tunnel = IdentityFiles.PathOf(encodeUserFile);
        byte[]? previousTunnel;
        try
        {
            previousTunnel = File.Exists(tunnel) ? File.ReadAllBytes(tunnel) : null;
            IdentityFiles.Write(tunnel, CryptoHelper_AES.EncryptString(authKey));
        }
        catch (Exception e)
        {
            // The message names the file or the cipher's fault, never the key.
            Logger.LogError($"SaveAuthKey: the account was not stored ({e.GetType().Name}: {e.Message})");
            return;
        }
        try
        {
            IdentityFiles.Write(IdentityFiles.PathOf(userFile), decoy + ";" + uidText);
        }
        catch (Exception e)
        {
            Logger.LogError($"SaveAuthKey: the account was not stored, {userFile} failed ({e.GetType().Name}: {e.Message})");
            RestoreTunnel(tunnel, previousTunnel);
            return;
        }
        UserId = uid;
        // Only now that the tunnel holds the key: a clear-text key of an earlier version would otherwise shadow it.
        Preferences.SetString(UseEncodeUserFile, "1");
        Preferences.SetString(AuthKey, "");
        Preferences.Save();
    }

    // Puts the tunnel of the previous account back, so it matches "uvid.bin" and the preferences again.
    private static void RestoreTunnel(string tunnel, byte[]? previous)
    {
        try
        {
            if (previous is null)
                File.Delete(tunnel);
            else
                IdentityFiles.Write(tunnel, previous);
        }
        catch (Exception e)
        {
            Logger.LogError($"SaveAuthKey: the previous {encodeUserFile} could not be put back ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>The user id of the current account, else the one of "uvid.bin", else "0".</summary>
    public static string GetUserId()
    {
        if (UserId != 0)
            return UserId.ToString(CultureInfo.InvariantCulture);
        var file = IdentityFiles.PathOf(userFile);
        return File.Exists(file) ? ExtractUID(LoadFromFile(file)) : "0";
    }

    /// <summary>The whole text of the file (any standard byte-order mark, UTF-8 otherwise); "" on any error.</summary>
    public static string LoadFromFile(string filePath)
    {
        try
        {
            return IdentityFiles.Read(filePath);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return "";
        }
    }

    /// <summary>Replaces the file with exactly the text (UTF-8, no byte-order mark); errors are logged.</summary>
    public static void SaveToFile(string filePath, string content)
    {
        try
        {
            IdentityFiles.Write(filePath, content);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    /// <summary>The key of a tunnel text; a damaged tunnel or one written under another key text reads as no key.</summary>
    internal static string DecryptTunnel(string tunnelText)
    {
        try
        {
            // Strict UTF-8: bytes decrypted under another key text almost never form a valid text.
            return _strictUtf8.GetString(CryptoHelper_AES.Decrypt(Convert.FromBase64String(ExtractAuthKey(tunnelText))));
        }
        catch (Exception e)
        {
            Logger.LogError($"The stored auth key cannot be read ({e.GetType().Name})");
            return "";
        }
    }

    internal static string ExtractAuthKey(string key)
    {
        var pieces = (key ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 0 ? pieces[0] : "";
    }

    internal static string ExtractUID(string key)
    {
        var pieces = (key ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 1 ? pieces[1] : "";
    }

    private static void SaveDeviceId() => IdentityFiles.SaveDeviceId(deviceId, SaveToFile);

    private static string GetSavedFakeAuthKey()
    {
        var file = IdentityFiles.PathOf(userFile);
        return File.Exists(file) ? ExtractAuthKey(LoadFromFile(file)) : "";
    }

    // Stands in "uvid.bin" where the key would be; only its shape matters, so an ordinary generator serves.
    internal static string GetRandomFakeAuthKey()
    {
        var random = new Random();
        var decoy = new char[36];
        for (var i = 0; i < decoy.Length; i++)
            decoy[i] = i is 8 or 13 or 18 or 23 ? '-' : DecoyAlphabet[random.Next(DecoyAlphabet.Length)];
        return new string(decoy);
    }

    private static void ResetIdentityForTests() => deviceId = "";
}
