using System.Text.RegularExpressions;

namespace Zemba.Engine;

/// <summary>
/// The newest console lines as a log viewer shows them: one entry per line of text, kinds other than plain logs
/// marked, rich-text tags removed, long lines cut. Entries may be added from any thread.
/// </summary>
internal sealed partial class ConsoleLineBuffer
{
    public const int MaxLineLength = 200;

    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly int _capacity;
    private long _version;

    public ConsoleLineBuffer(int capacity) =>
        _capacity = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity), "A buffer keeps at least one line.");

    /// <summary>Changes with every add and clear, so a reader knows when to redraw.</summary>
    public long Version
    {
        get
        {
            lock (_gate)
                return _version;
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _lines.Count;
        }
    }

    public void Add(ConsoleEntry entry)
    {
        var text = RichTextTag().Replace(entry.Text, "");
        var lines = text.Replace("\r\n", "\n").Split('\n');
        lock (_gate)
        {
            for (var i = 0; i < lines.Length; i++)
            {
                // A trailing line break gives no line of its own.
                if (i == lines.Length - 1 && lines[i].Length == 0 && lines.Length > 1)
                    break;
                var line = i == 0 && entry.Kind != LogKind.Log ? $"[{entry.Kind}] {lines[i]}" : lines[i];
                _lines.Add(line.Length <= MaxLineLength ? line : line[..(MaxLineLength - 3)] + "...");
            }
            if (_lines.Count > _capacity)
                _lines.RemoveRange(0, _lines.Count - _capacity);
            _version++;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
            _version++;
        }
    }

    /// <summary>Up to <paramref name="count"/> lines ending <paramref name="back"/> lines before the newest, oldest first.</summary>
    public string[] Window(int count, int back)
    {
        lock (_gate)
        {
            var end = Math.Clamp(_lines.Count - back, 0, _lines.Count);
            var start = Math.Max(0, end - Math.Max(0, count));
            return _lines.GetRange(start, end - start).ToArray();
        }
    }

    public string[] Snapshot()
    {
        lock (_gate)
            return _lines.ToArray();
    }

    [GeneratedRegex("</?(?:color|b|i|size|material)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTag();
}
