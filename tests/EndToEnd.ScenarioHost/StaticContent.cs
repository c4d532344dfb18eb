using System.Diagnostics;
using Zemba.Client;
using Zemba.Engine;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// Content as a studio publishes it: the Packer program writes version 2's content tree (with a patch from the
/// packaged version 1, or without one), nginx serves it as plain files, and the server list names nginx's root.
/// The world's own content server keeps version 1, so entering version 2 shows where the files came from.
/// </summary>
internal static class StaticContent
{
    public static bool Play(ScenarioWorld world, string? road)
    {
        var withPatch = road switch
        {
            "patch" => true,
            "full-download" => false,
            _ => throw new ArgumentException("static-web-server needs --arg patch or --arg full-download."),
        };
        var root = Path.GetDirectoryName(Path.GetFullPath(AppPaths.DataPath))!;
        var published = Path.Combine(root, "published");
        Pack(published, withPatch);
        var server = StaticWebServer.Start(published, Path.Combine(root, "nginx"));
        world.ServeContentFrom(server.BaseAddress, server);

        var reached = world.EnterGame();
        world.Facts["staticRequests"] = string.Join("\n", server.Requests());
        return reached;
    }

    // The Packer as a person runs it, with the package's own settings for the cipher.
    private static void Pack(string contentFolder, bool withPatch)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "Packer.dll"), "--id", RuntimeData.HybridID, "--version", "2",
            "--assembly", Path.Combine(SamplePackage.GameFolder, "v2", "ZembaGame.dll"),
            "--settings", Path.Combine(AppPaths.ResourcesPath, ZembaBuild.PackageSettings.FileName), "--content", contentFolder,
            "--files", SamplePackage.GameFilesFolder,
        };
        if (withPatch)
            args.AddRange(["--previous", Path.Combine(AppPaths.PackageAssetsPath, "__zmbh")]);
        args.ForEach(start.ArgumentList.Add);
        using var packer = Process.Start(start)!;
        var output = packer.StandardOutput.ReadToEndAsync();
        var errors = packer.StandardError.ReadToEnd();
        packer.WaitForExit();
        Console.WriteLine(output.Result);
        if (packer.ExitCode != 0)
            throw new InvalidOperationException($"The Packer failed ({packer.ExitCode}): {errors}");
    }
}
