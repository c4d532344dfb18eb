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
