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
        // The name becomes a path under the local and package roots: it must stay a name.
        if (string.IsNullOrEmpty(bundleName) || Path.IsPathRooted(bundleName) || bundleName.Contains("..", StringComparison.Ordinal))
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
}
