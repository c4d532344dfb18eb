using System.Globalization;
using System.Text;
using Zemba.Engine;
using Zemba.Platform.Java;

// The device and account identity store: the device id in "dvid.bin" and the preference "DeviceId"; the
// account as the encrypted auth key in "tunnel" and a decoy with the user id in "uvid.bin".
public sealed partial class BaseDefine
{
    private const string deviceFile = "dvid.bin";
    private const string userFile = "uvid.bin";
    private const string encodeUserFile = "tunnel";
    private const string UseEncodeUserFile = "UsingTunnel";
    private const string DeviceId = "DeviceId";
    private const string AuthKey = "AuthKey";

    private static readonly UTF8Encoding _utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    private static string deviceId = "";

    /// <summary>Runs just before a written identity file replaces the old one; tests plant failures here.</summary>
    internal static Action<string>? BeforeIdentityFileReplaced;

    /// <summary>The device id: the cached one, else "dvid.bin", the preference, the Java side, or a new GUID.</summary>
    public static string GetDeviceId()
    {
        EnsureInitialised();
        if (!string.IsNullOrEmpty(deviceId))
            return deviceId;
        var file = IdentityPath(deviceFile);
        if (File.Exists(file))
        {
            deviceId = LoadFromFile(file);
            EngineConsole.Log("Read DID " + deviceId);
            if (!string.IsNullOrEmpty(deviceId))
                return deviceId;
        }
        deviceId = Preferences.GetString(DeviceId, "");
        if (!string.IsNullOrEmpty(deviceId))
            return deviceId;
        try
        {
            deviceId = JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetDeviceID") ?? "";
        }
        catch (Exception e)
        {
            // A passing Java failure must not make us mint and store an id that would replace the stable one.
            deviceId = "";
            EngineConsole.LogError("GetDeviceID failed: " + e.Message);
            return "";
        }
        if (string.IsNullOrEmpty(deviceId))
        {
            deviceId = Guid.NewGuid().ToString("D");
            EngineConsole.Log("Create DID " + deviceId);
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

    /// <summary>The user id of the current account, else the one of "uvid.bin", else "0".</summary>
    public static string GetUserId()
    {
        if (UserId != 0)
            return UserId.ToString(CultureInfo.InvariantCulture);
        var file = IdentityPath(userFile);
        return File.Exists(file) ? ExtractUID(LoadFromFile(file)) : "0";
    }

    /// <summary>The whole text of the file (any standard byte-order mark, UTF-8 otherwise); "" on any error.</summary>
    public static string LoadFromFile(string filePath)
    {
        try
        {
            using var reader = new StreamReader(filePath, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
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
            WriteIdentityFile(filePath, content);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    private static void SaveDeviceId()
    {
        if (string.IsNullOrEmpty(deviceId))
            return;
        SaveToFile(IdentityPath(deviceFile), deviceId);
        Preferences.SetString(DeviceId, deviceId);
        Preferences.Save();
    }

    private static string ExtractAuthKey(string key)
    {
        var pieces = (key ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 0 ? pieces[0] : "";
    }

    private static string ExtractUID(string key)
    {
        var pieces = (key ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        return pieces.Length > 1 ? pieces[1] : "";
    }

    private static string IdentityPath(string fileName) => Path.Combine(AppPaths.PersistentDataPath, fileName);

    // Through a temporary file and one move, so a failed write leaves the old file whole.
    private static void WriteIdentityFile(string filePath, string content)
    {
        var temporary = filePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = _utf8WithoutMark.GetBytes(content ?? "");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeIdentityFileReplaced?.Invoke(filePath);
            File.Move(temporary, filePath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is overwritten by the next write.
        }
    }

    private static void ResetIdentityForTests()
    {
        deviceId = "";
        BeforeIdentityFileReplaced = null;
    }
}
