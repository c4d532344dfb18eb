using ZembaHybrid;

namespace ChangeList;

/// <summary>
/// Object-stream (MS-NRBF) reading and writing of the hot-update manifest and of the change lists. Downloaded
/// bytes are never read as a general object graph: only this library's records are accepted; anything else
/// reads as none, and the reason is logged.
/// </summary>
public static class BinarySerializer
{
    /// <summary>The object in the bytes if it is a <typeparamref name="T"/>, else the default.</summary>
    public static T? ConvertFromBytes<T>(byte[]? bytes)
    {
        if (bytes is null)
            return default;
        var read = ManifestStreamReader.Read(bytes, out var problem);
        if (problem is not null)
            Logger.LogWarning("[BinarySerializer]: stream refused: " + problem);
        return read is T value ? value : default;
    }

    /// <summary>The same from a memory stream, which is closed afterwards.</summary>
    public static T? ConvertFromStream<T>(MemoryStream? stream)
    {
        if (stream is null)
            return default;
        try
        {
            return ConvertFromBytes<T>(stream.ToArray());
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The object's stream, or null when it is not a record of this library.</summary>
    public static byte[]? ConvertToBytes<T>(T data) =>
        data is HybridManifest or HybridManifestItem or ChangeList or FileCollection ? ManifestStreamWriter.Write(data) : null;

    /// <summary>Writes the object's stream to the file: 0 on success, -1 on any failure.</summary>
    public static int SaveToBinary<T>(T data, string path)
    {
        // Serialise first: a value we cannot write must not cost the old file.
        var bytes = ConvertToBytes(data);
        if (bytes is null || string.IsNullOrEmpty(path))
            return -1;
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
            file.Write(bytes);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return -1;
        }
    }

    /// <summary>The object stored in an existing file, or the default.</summary>
    public static T? LoadFromBinary<T>(string path)
    {
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
                return default;
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return ConvertFromBytes<T>(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
    }
}
