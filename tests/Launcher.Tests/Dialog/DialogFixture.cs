using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Dialog;

/// <summary>The launcher dialog on a canvas, with the package's own resources or tables written by the test.</summary>
internal static class DialogFixture
{
    /// <summary>The Client package's resource folder in the source tree.</summary>
    public static string PackageResources { get; } = FindPackageResources();

    public static void UsePackageResources() => AppPaths.ResourcesPath = PackageResources;

    public static void WriteTable(string table, string json)
    {
        var folder = Path.Combine(AppPaths.ResourcesPath, "Text");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, table + ".json"), json);
    }

    /// <summary>A shown dialog, as the launcher shows it: built inactive, then activated.</summary>
    public static HybridUI_MessageBox Show()
    {
        var (container, dialog) = Build();
        container.SetActive(true);
        return dialog;
    }

    /// <summary>The dialog's container on a canvas, built as the launcher scene builds it and left inactive.</summary>
    public static (SceneObject Container, HybridUI_MessageBox Dialog) Build()
    {
        var canvas = UIElements.CreateCanvas();
        var container = UIElements.CreatePanel("ctn_MessageBox", canvas.Owner).Stretch().Owner;
        container.SetActive(false);
        return (container, LauncherDialogPanel.Build(container));
    }

    public static ButtonInfo Button(string caption, Action<HybridUI_MessageBox>? callback = null, bool close = true, string sprite = ButtonInfo.ButtonBlue) =>
        new() { Text = caption, Callback = callback, btnClickDefaultClose = close, btnBg = sprite };

    private static string FindPackageResources()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zemba.slnx")))
                return Path.Combine(folder.FullName, "src", "Client", "Package", "Resources");
        }
        throw new DirectoryNotFoundException("The source tree (Zemba.slnx) is not above the test's folder.");
    }
}
