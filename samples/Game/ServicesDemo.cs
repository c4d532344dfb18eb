using System.Collections;
using Zemba.Engine;
using ZembaHot.Network;

namespace ZembaGame;

/// <summary>
/// Two of the services at the game's start: a copy of a bundle out of the package into local storage, and a
/// short text downloaded from the content server, each shown on a line of its own.
/// </summary>
internal static class ServicesDemo
{
    private const string PackagedBundle = "hybrid_initial";
    private const float DownloadTimeout = 10f;

    public static void Start(Component host, SceneObject canvasRoot)
    {
        var copyLine = Line("PackageCopy", canvasRoot, -5, "Copying " + PackagedBundle + " out of the package...");
        var downloadLine = Line("Download", canvasRoot, -45, "Downloading the patch list...");
        host.StartRoutine(CopyBundle(copyLine));
        host.StartRoutine(DownloadPatchList(downloadLine));
    }

    private static IEnumerator CopyBundle(UIText line)
    {
        var copied = false;
        yield return InpackBytesLoader.RunInpack(PackagedBundle, name =>
        {
            copied = true;
            var bytes = new FileInfo(ResPathDefine.BundleToLocalFile(name)).Length;
            line.Text = $"Package copy: {name} ({bytes} bytes) is in local storage";
        });
        if (!copied)
            line.Text = "Package copy: " + PackagedBundle + " could not be copied";
    }

    private static IEnumerator DownloadPatchList(UIText line)
    {
        var url = PatchListAddress();
        if (url is null)
        {
            line.Text = "Download: no content server is known";
            yield break;
        }
        var download = new WebClientTimer(url, null, DownloadTimeout, false);
        yield return download;
        if (download.error is not null)
        {
            line.Text = "Download failed: " + FirstLine(download.error);
            yield break;
        }
        var lines = download.DownloadString!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        line.Text = $"Download: the patch list names {lines.Length} patch{(lines.Length == 1 ? "" : "es")} ({download.DownloadString.Length} characters)";
    }

    // The content server's root as the server list gave it; the launcher's files lie below it.
    private static string? PatchListAddress()
    {
        var resources = BaseDefine.SERVER_CDN_URL;
        var at = resources.IndexOf(BaseDefine.NormalResPath, StringComparison.Ordinal);
        if (at < 0)
            return null;
        return resources[..at] + BaseDefine.CSharpResPath + "/android/" + RuntimeData.HybridID + "/patch/__list";
    }

    private static UIText Line(string name, SceneObject parent, float y, string text)
    {
        var line = UIElements.CreateText(name, parent, text, 26);
        line.Color = UIColor.White;
        line.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.5f, 0, y, 1100, 40);
        return line;
    }

    private static string FirstLine(string text) => text.Split('\n')[0];
}
