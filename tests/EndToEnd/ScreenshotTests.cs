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

    // The sample game's colours: version 2's sky (version 1's is lighter), its lit 3D ground; the launcher logo's teal.
    private static readonly (byte, byte, byte) _sky2 = (0x3A, 0x7B, 0xD5);
    private static readonly (byte, byte, byte) _ground = (0x99, 0x99, 0x99);
    private static readonly (byte, byte, byte) _logoTeal = (0x1F, 0xA3, 0x9A);

    [DisplayFact]
    public void Full_cold_start_in_the_window_draws_the_downloaded_game_first_scene()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-e2e-window-").FullName;
        var program = ClientProcess.InstallCopy(Path.Combine(folder, "client"));
        var content = Path.Combine(folder, "content");
        var hybridId = ClientProcess.HybridId(program);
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
        // The garden under the downloaded game's sky: the sky above about a fifth of the window, the lit ground
        // below about a third of it, less the objects, their shadows, the cloud and the views over them.
        Assert.True(Count(pixels, _sky2) > all / 8, "the downloaded game's sky does not fill the upper window");
        Assert.InRange(Count(pixels, _ground), all / 5, all / 2);
        Assert.Equal(0, Count(pixels, _logoTeal));
        Directory.Delete(folder, recursive: true);
    }

    private static (int ExitCode, string Log) RunClient(string program, params string[] args) =>
        ClientProcess.Run(program, _timeout, args);
}
