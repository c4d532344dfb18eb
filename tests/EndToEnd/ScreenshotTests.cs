using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Xunit.Abstractions;
using Zemba.Client;
using Zemba.Engine.Desktop;
using Zemba.Packer;
using ZembaBuild;
using Zemba.Tests.Shared;
using static Zemba.Tests.Shared.ScreenPixels;

namespace Zemba.EndToEnd;

/// <summary>
/// The real program in a window on the virtual screen: a whole cold start against its in-process server, with
/// the full download of version 2, and the game's first scene drawn.
/// </summary>
public sealed class ScreenshotTests(ITestOutputHelper output)
{
    // Well past the few seconds a cold start takes at 60 frames a second.
    private const int Frames = 480;
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(90);

    // The sample game's colours: version 2's sky (version 1's is lighter), its ground; the launcher logo's teal.
    private static readonly (byte, byte, byte) _sky2 = (0x3A, 0x7B, 0xD5);
    private static readonly (byte, byte, byte) _ground = (0x4C, 0xAF, 0x50);
    private static readonly (byte, byte, byte) _logoTeal = (0x1F, 0xA3, 0x9A);

    [DisplayFact]
    public void Full_cold_start_in_the_window_draws_the_downloaded_game_first_scene()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-e2e-window-").FullName;
        var program = InstallClient(Path.Combine(folder, "client"));
        var content = Path.Combine(folder, "content");
        var hybridId = UseFreePort(Path.Combine(program, ClientPaths.PackageFolder, "Resources", "RuntimeData.json"));
        // No patch from the shipped version: the whole blob comes down.
        var served = HotUpdatePack.Build(new PackInput(2, [], [SamplePackage.Game(2)], []),
            new HotUpdateCipher(PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv));
        served.WriteContent(content, hybridId);
        var screenshot = Path.Combine(folder, "game.png");

        var persistent = Path.Combine(folder, "persistent");
        var (exitCode, log) = RunClient(program, "--content", content, "--screenshot-after", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", screenshot, "--persistent-data", persistent);
        output.WriteLine(log);

        Assert.Equal(0, exitCode);
        Assert.Equal(served.EncryptedBlob, File.ReadAllBytes(Path.Combine(persistent, hybridId + "_cld")));
        var pixels = PngReader.Read(screenshot);
        var all = pixels.Width * pixels.Height;
        Assert.True(Count(pixels, _sky2) > all / 3, "the downloaded game's sky does not fill the window");
        // The ground is a band across the bottom: 220 of the scene's 720 rows.
        Assert.InRange(Count(pixels, _ground), all / 6, all / 2);
        Assert.Equal(0, Count(pixels, _logoTeal));
        Directory.Delete(folder, recursive: true);
    }

    // A copy of the program beside these tests, whose package is then its own to change.
    private static string InstallClient(string target)
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    // The program's server listens where the settings asset's first address points; a port that was free a
    // moment ago keeps this run clear of any other on the machine.
    private static string UseFreePort(string settingsFile)
    {
        int port;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        settings["_serverSSOUrls"] = new JsonArray($"http://127.0.0.1:{port}/sso/");
        File.WriteAllText(settingsFile, settings.ToJsonString());
        return (string)settings["_hybridID"]!;
    }

    private static (int ExitCode, string Log) RunClient(string program, params string[] args) =>
        ClientProcess.Run(program, _timeout, args);
}
