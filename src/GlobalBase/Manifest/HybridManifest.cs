namespace ZembaHybrid;

/// <summary>
/// The hot-update manifest: lengths and MD5 texts of the plain ("In") and the encrypted ("Out") code blob, and
/// the byte ranges of the metadata images and code assemblies inside the plain blob, in load order.
/// </summary>
[Serializable]
public sealed class HybridManifest
{
    private readonly int _lengthIn;
    private readonly string? _hashIn;
    private readonly int _lengthOut;
    private readonly string? _hashOut;
    private readonly int _version;
    private readonly HybridManifestItem?[]? _metaItems;
    private readonly HybridManifestItem?[]? _dataItems;

    public HybridManifest(int lengthIn, string? hashIn, int lengthOut, string? hashOut, int version,
        IReadOnlyList<HybridManifestItem?>? metaItems, IReadOnlyList<HybridManifestItem?>? dataItems)
    {
        _lengthIn = lengthIn;
        _hashIn = hashIn;
        _lengthOut = lengthOut;
        _hashOut = hashOut;
        _version = version;
        _metaItems = Copy(metaItems);
        _dataItems = Copy(dataItems);
    }

    public int LengthIn => _lengthIn;
    public string? HashIn => _hashIn;
    public int LengthOut => _lengthOut;
    public string? HashOut => _hashOut;
    public int Version => _version;

    /// <summary>The metadata images in load order, or null when the stream carried none.</summary>
    public IReadOnlyList<HybridManifestItem?>? MetaItems => _metaItems;

    /// <summary>The code assemblies in load order, or null when the stream carried none.</summary>
    public IReadOnlyList<HybridManifestItem?>? DataItems => _dataItems;

    // The stream writer keeps one object per list, so two empty lists must stay two arrays.
    internal HybridManifestItem?[]? MetaItemArray => _metaItems;
    internal HybridManifestItem?[]? DataItemArray => _dataItems;

    /// <summary>
    /// Whether the manifest can describe a stored blob: both item lists, both hashes, and every item inside the
    /// stored blob's length, which the plain blob never exceeds. The plain length is not trusted for the ranges:
    /// the blob's hash proves its bytes, and the loader holds the items to the plain blob's real length.
    /// </summary>
    public bool IsComplete =>
        !string.IsNullOrEmpty(_hashIn) && !string.IsNullOrEmpty(_hashOut) && _lengthIn >= 0 && _lengthOut >= 0
        && _metaItems is not null && _dataItems is not null
        && _metaItems.All(i => i is not null && i.FitsIn(_lengthOut))
        && _dataItems.All(i => i is not null && i.FitsIn(_lengthOut));

    /// <summary>Every item lies inside a plain blob of this length.</summary>
    public bool ItemsFitIn(long plainLength) =>
        _metaItems is not null && _dataItems is not null
        && _metaItems.All(i => i is not null && i.FitsIn(plainLength))
        && _dataItems.All(i => i is not null && i.FitsIn(plainLength));

    private static HybridManifestItem?[]? Copy(IReadOnlyList<HybridManifestItem?>? items)
    {
        if (items is null)
            return null;
        var copy = new HybridManifestItem?[items.Count];
        for (var i = 0; i < copy.Length; i++)
            copy[i] = items[i];
        return copy;
    }
}
