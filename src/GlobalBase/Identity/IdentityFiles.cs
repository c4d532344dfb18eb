using System.Text;
using Zemba.Engine;

namespace ZembaHot.Config;

/// <summary>The identity store's files: read with any standard byte-order mark, written whole or not at all.</summary>
internal static class IdentityFiles
{
    private static readonly UTF8Encoding _utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    static IdentityFiles() => EngineRuntime.RegisterResetHook(() => BeforeReplace = null);

    /// <summary>Runs just before a written file replaces the old one; tests plant failures here.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static string PathOf(string fileName) => Path.Combine(AppPaths.PersistentDataPath, fileName);

    /// <summary>Keeps a known device id in its file and its preference, so either can give it back.</summary>
    internal static void SaveDeviceId(string id, Action<string, string> saveToFile)
    {
        if (string.IsNullOrEmpty(id))
            return;
        saveToFile(PathOf(BaseDefine.deviceFile), id);
        Preferences.SetString(BaseDefine.DeviceId, id);
        Preferences.Save();
    }

    internal enum DeviceIdSource { File, Preference, Java, New, Failed }

    /// <summary>
    /// The stored device id ("dvid.bin", then the preference), else the Java side's, else a new GUID. A failing
    /// Java call gives "" and <see cref="DeviceIdSource.Failed"/>: nothing may be minted or saved then, or a
    /// passing error would replace the stable id.
    /// </summary>
    internal static (string Id, DeviceIdSource Source) FindDeviceId(Func<string, string> loadFromFile, out string? failure)
    {
        failure = null;
        var file = PathOf(BaseDefine.deviceFile);
        if (File.Exists(file))
        {
            var stored = loadFromFile(file);
            if (!string.IsNullOrEmpty(stored))
                return (stored, DeviceIdSource.File);
        }
        var preferred = Preferences.GetString(BaseDefine.DeviceId, "");
        if (!string.IsNullOrEmpty(preferred))
            return (preferred, DeviceIdSource.Preference);
        string fromJava;
        try
        {
            fromJava = Zemba.Platform.Java.JavaBridge.CallStatic<string>(Zemba.Platform.Java.JavaClassNames.DeviceFacts, "GetDeviceID") ?? "";
        }
        catch (Exception e)
        {
            failure = e.Message;
            return ("", DeviceIdSource.Failed);
        }
        return string.IsNullOrEmpty(fromJava) ? (Guid.NewGuid().ToString("D"), DeviceIdSource.New) : (fromJava, DeviceIdSource.Java);
    }

    public static string Read(string filePath)
    {
        using var reader = new StreamReader(filePath, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Exactly the text, UTF-8 without a mark, through a temporary file and one move; a failure leaves the old file whole.</summary>
    public static void Write(string filePath, string content) => Write(filePath, _utf8WithoutMark.GetBytes(content ?? ""));

    /// <summary>Exactly the bytes, through a temporary file and one move.</summary>
    public static void Write(string filePath, byte[] content)
    {
        var temporary = filePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(filePath);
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
}
