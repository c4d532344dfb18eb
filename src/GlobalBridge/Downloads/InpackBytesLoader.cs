using System.Collections;
using ZembaHot;

/// <summary>Copies asset bundles shipped in the app package into the local resource folder.</summary>
public sealed class InpackBytesLoader
{
    public InpackBytesLoader()
    {
    }

    /// <summary>
    /// A routine that copies the package's bundle <paramref name="bundleName"/> to the local file of that name and
    /// then calls <paramref name="onSuccess"/> with the name; on failure it only logs.
    /// </summary>
    public static IEnumerator RunInpack(string bundleName, Callback<string>? onSuccess)
    {
        if (!IsPlainName(bundleName))
        {
            Logger.LogError("Failed to run inpack, not a bundle name: " + bundleName);
            yield break;
        }
        var target = ResPathDefine.BundleToLocalFile(bundleName);
        var source = ResPathDefine.BundleToInpackUrl(bundleName);
        var loader = new BytesLoader(source);
        try
        {
            if (loader.outFile is null)
            {
                Logger.LogError("Failed to load from: " + source);
                yield break;
            }
            var copy = new DecodeCoroutine(loader.outFile, target);
            yield return copy;
            if (copy.Success)
                onSuccess?.Invoke(bundleName);
            else
                Logger.LogError("Failed to run inpack: " + bundleName);
        }
        finally
        {
            loader.Dispose();
        }
    }

    // The name becomes a path under the local and package roots, and the package reader takes a file name alone:
    // a name with a folder in it would copy the package's top-level file of that name into the folder.
    private static bool IsPlainName(string? bundleName) =>
        !string.IsNullOrEmpty(bundleName)
        && bundleName is not "." and not ".."
        && !Path.IsPathRooted(bundleName)
        && bundleName.IndexOfAny(['/', '\\']) < 0
        && bundleName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
