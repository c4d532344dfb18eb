using ZembaBuild;

namespace ZembaHot.Network;

internal static class DownloadLimits
{
    /// <summary>The package's limit on a body held in memory; the default when the package has no settings to read.</summary>
    public static long InMemoryBytes()
    {
        try
        {
            return PackageSettings.Current.LargestInMemoryDownloadBytes;
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            return PackageSettings.DefaultLargestInMemoryDownloadBytes;
        }
    }
}
