namespace ZembaHybrid;

/// <summary>One byte range of the plain code blob: a metadata image or a code assembly.</summary>
[Serializable]
public sealed class HybridManifestItem
{
    private readonly int _start;
    private readonly int _length;

    public HybridManifestItem(int start, int length)
    {
        _start = start;
        _length = length;
    }

    /// <summary>Byte offset in the plain blob.</summary>
    public int Start => _start;

    /// <summary>Byte count.</summary>
    public int Length => _length;

    /// <summary>Whether the range lies inside a plain blob of <paramref name="blobLength"/> bytes.</summary>
    public bool FitsIn(long blobLength) => _start >= 0 && _length >= 0 && (long)_start + _length <= blobLength;

    public override string ToString() => $"[{_start}, +{_length}]";
}
