using System.Collections.Concurrent;

namespace Zemba.ContentServer;

/// <summary>
/// A content folder served under any number of named roots ("/r0/csharp_res/android/..."), each of which can
/// be switched to a fault, for every file or only for files whose path contains a given text.
/// </summary>
public sealed class ContentTree(string folder)
{
    private readonly ConcurrentDictionary<string, (ContentFault Fault, string? PathContains)> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    public string Folder { get; } = Path.GetFullPath(folder);

    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Every request as "root/path", in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public void SetFault(string root, ContentFault fault, string? pathContains = null)
    {
        if (fault == ContentFault.None)
            _faults.TryRemove(root, out _);
        else
            _faults[root] = (fault, pathContains);
    }

    public void ClearFaults() => _faults.Clear();

    internal void Record(string root, string path) => _requests.Enqueue(root + "/" + path);

    internal ContentFault FaultFor(string root, string path) =>
        _faults.TryGetValue(root, out var rule) && (rule.PathContains is null || path.Contains(rule.PathContains, StringComparison.Ordinal))
            ? rule.Fault
            : ContentFault.None;

    /// <summary>The file under the folder, or null when the path is missing or leaves the folder.</summary>
    internal string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var full = Path.GetFullPath(Path.Combine(Folder, path));
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }
}
