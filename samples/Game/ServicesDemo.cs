using System.Collections;
using Zemba.Engine;
using ZembaHot.Network;

namespace ZembaGame;

/// <summary>
/// Two of the services at the game's start: a copy of a bundle out of the package into local storage, and the
/// news downloaded from the content server, each told on a line of its own; the news itself opens a message box
/// with a button that closes it.
/// </summary>
internal static class ServicesDemo
{
    private const string PackagedBundle = "hybrid_initial";
    private const string NewsFile = "news.txt";
    private const float DownloadTimeout = 10f;

    public static void Start(Component host, SceneObject canvasRoot)
    {
        // A dark strip along the bottom, below the ground, keeps the white lines readable on either version's sky.
        var strip = UIElements.CreateImage("ServicesStrip", canvasRoot);
        strip.Color = new UIColor(0, 0, 0, 140);
        strip.RaycastTarget = false;
        var rect = strip.Owner.GetComponent<UIRect>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Size = new Vector2(0, 92);

        var copyLine = Line("PackageCopy", canvasRoot, 48, "Copying " + PackagedBundle + " out of the package...");
        var downloadLine = Line("Download", canvasRoot, 8, "Downloading the news...");
        host.StartRoutine(CopyBundle(copyLine));
        host.StartRoutine(DownloadNews(downloadLine));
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

    private static IEnumerator DownloadNews(UIText line)
    {
        // The game's own resources lie below the content-server root that the server list named.
        var resources = BaseDefine.SERVER_CDN_URL;
        if (resources.Length == 0)
        {
            line.Text = "Download: no content server is known";
            yield break;
        }
        var download = new WebClientTimer(resources + NewsFile, null, DownloadTimeout, false);
        yield return download;
        if (download.error is null)
        {
            line.Text = "News: downloaded from the content server";
            ShowNews(download.DownloadString!.Trim());
        }
        else
        {
            // The reason can be long (an address, a socket error): the console has room for it, the line has not.
            EngineConsole.LogWarning("The news could not be downloaded: " + download.error);
            line.Text = "News: not downloaded; the console says why";
        }
    }

    private static void ShowNews(string news) =>
        UICommon.ShowMessageBox("News", news.Length <= MaxNewsLength ? news : news[..MaxNewsLength] + "...", "Close", box => box.Close(), null, null, 0);

    // What the box's message area holds at its font size.
    private const int MaxNewsLength = 120;

    /// <summary>A line whose bottom edge stands <paramref name="y"/> above the screen's.</summary>
    private static UIText Line(string name, SceneObject parent, float y, string text)
    {
        var line = UIElements.CreateText(name, parent, text, 26);
        line.Color = UIColor.White;
        line.Owner.GetComponent<UIRect>()!.Place(0.5f, 0f, 0, y, 1200, 36);
        return line;
    }
}
