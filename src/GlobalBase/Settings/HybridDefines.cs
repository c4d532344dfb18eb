namespace ZembaHybrid;

public static partial class HybridDefines
{
    /// <summary>Package file name of the hot-update code blob.</summary>
    public const string DATA_NAME = "__zmbh";

    /// <summary>Package file name of the hot-update manifest.</summary>
    public const string MANIFEST_NAME = "__zmbm";

    /// <summary>Name of the first-scene bundle; its file adds the bundle extension.</summary>
    public const string INITIAL_BUNDLE_NAME = "hybrid_initial";

    /// <summary>
    /// True when the file exists and cannot be opened for reading without sharing, that is when another holder
    /// has it open; any failure to open counts as occupied.
    /// </summary>
    public static bool IsFileOccupied(string filePath)
    {
        if (!File.Exists(filePath))
            return false;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception)
        {
            return true;
        }
    }
}
