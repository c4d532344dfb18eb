using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Zemba.Client;
using Zemba.Engine.Desktop;
using Zemba.EndToEnd.ScenarioHost;
using Zemba.Tests.Shared;
using static Zemba.Tests.Shared.ScreenPixels;

namespace Zemba.EndToEnd;

/// <summary>
/// The README's routes as a new user takes them: the Packer, the content server and the Client from a fresh clone
/// of the repository, two Clients side by side, and nginx serving the content while the content server answers
/// only the server list.
/// </summary>
public sealed partial class ReadmeRouteTests(ITestOutputHelper output) : IDisposable
{
    // Well past the few seconds a cold start and the game's download take at 60 frames a second.
    private const int Frames = 600;
    private static readonly TimeSpan _runsWithin = TimeSpan.FromSeconds(120);
    // A build of the whole Client from nothing on a busy machine.
    private static readonly TimeSpan _buildsWithin = TimeSpan.FromMinutes(8);
    private static readonly (byte, byte, byte) _sky2 = (0x3A, 0x7B, 0xD5);

    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-readme-").FullName;

    [CleanCopyFact]
    public void Packer_content_server_and_Client_route_works_from_a_fresh_clone()
    {
        var clone = Path.Combine(_folder, "clone");
        RunToEnd(new ProcessStartInfo("git") { ArgumentList = { "clone", "--quiet", CleanCopyFactAttribute.Repository!, clone } }, "git clone", _runsWithin);
        var route = ReadmeBlock(File.ReadAllText(Path.Combine(clone, "README.md")), "tools/Packer");
        var server = route.Single(c => c.Contains("tools/ContentServer"));
        var client = route.Single(c => c.Contains("src/Client") && c[1] == "run");
        Assert.All(route, c => Assert.Equal("dotnet", c[0]));

        // In order: what comes before the content server runs to its end, the server stays, the Client plays.
        foreach (var command in route.TakeWhile(c => c != server))
            RunToEnd(DotnetIn(clone, command[1..]), string.Join(' ', command), _buildsWithin);
        // A free port of its own: the machine may run other servers at the default one.
        using var contentServer = LoggedProgram.Start(DotnetIn(clone, [.. server[1..], "--port", "0"]), Path.Combine(_folder, "server.log"));
        var serverList = ServerListAddress(contentServer.WaitForLine("Serving ", _buildsWithin));
        var screenshot = Path.Combine(_folder, "route.png");
        RunToEnd(DotnetIn(clone, [.. client[1..], .. ClientRunArgs("route", serverList)]), "the Client", _buildsWithin);

        // The update came by patch from the package this clone's build wrote, and the game's news came too.
        var requests = contentServer.Log;
        Assert.Matches(@"GET /r0/csharp_res/android/zmb_hybrid_test/patch/[0-9A-F]{32} 200", requests);
        Assert.Contains("GET /r0/normal_res/android/news.txt 200", requests);
        Assert.DoesNotContain(" 404", requests);
        AssertVersion2Drawn(Path.Combine(_folder, "route.png"));

        // The first route, the program alone with its in-process server, in the same clone after it. It comes
        // second here so that the route above finds nothing that a run of the Client leaves behind.
        var alone = Assert.Single(ReadmeBlocks(File.ReadAllText(Path.Combine(clone, "README.md"))), b => b is [["dotnet", "run", "--project", "src/Client"]])[0];
        RunToEnd(DotnetIn(clone, [.. alone[1..], "--", .. ClientRunArgs("alone", serverList: null)]), "the Client alone", _buildsWithin);
        AssertVersion2Drawn(Path.Combine(_folder, "alone.png"));
    }

    [DisplayFact]
    public void Two_Clients_run_side_by_side_each_with_its_own_server_and_data()
    {
        var clients = new[] { "first", "second" }.Select(name => LoggedProgram.Start(
            ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, "Client.dll"), ClientRunArgs(name, serverList: null)),
            Path.Combine(_folder, name + ".log"))).ToArray();
        try
        {
            var ports = clients.Select(c => Regex.Match(c.WaitForLine("Local server at ", _runsWithin), @"127\.0\.0\.1:(\d+)/").Groups[1].Value).ToArray();
            Assert.All(clients, c => Assert.Equal(0, c.WaitForExit(_runsWithin)));

            Assert.NotEqual(ports[0], ports[1]);
            Assert.DoesNotContain("8181", ports);
            foreach (var name in new[] { "first", "second" })
            {
                AssertVersion2Drawn(Path.Combine(_folder, name + ".png"));
                Assert.True(Directory.Exists(Path.Combine(_folder, name, LocalServer.ContentFolderName)), $"the {name} Client's content is not in its own data folder");
            }
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }

    [NginxDisplayFact]
    public void Content_on_nginx_with_the_content_server_answering_only_the_server_list()
    {
        var published = Path.Combine(_folder, "published");
        RunToEnd(ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, "Packer.dll"), "--id", "zmb_hybrid_test", "--version", "2",
            "--assembly", Path.Combine(SamplePackage.GameFolder, "v2", "ZembaGame.dll"),
            "--previous-assembly", Path.Combine(SamplePackage.GameFolder, "v1", "ZembaGame.dll"),
            "--files", SamplePackage.GameFilesFolder, "--content", published), "the Packer", _runsWithin);
        using var nginx = StaticWebServer.Start(published, Path.Combine(_folder, "nginx"));
        using var contentServer = LoggedProgram.Start(
            ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"), "--root", nginx.BaseAddress, "--port", "0"),
            Path.Combine(_folder, "server.log"));
        var serverList = ServerListAddress(contentServer.WaitForLine("Serving the server list at ", _runsWithin));

        RunToEnd(ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, "Client.dll"), ClientRunArgs("nginx", serverList)), "the Client", _runsWithin);

        var files = nginx.Requests();
        output.WriteLine(string.Join('\n', files));
        Assert.Contains("GET /csharp_res/android/zmb_hybrid_test/m 200", files);
        Assert.Contains(files, f => PatchFromNginx().IsMatch(f));
        Assert.Contains("GET /normal_res/android/news.txt 200", files);
        // The content server answered the server list and nothing else.
        var answered = contentServer.Log.Split('\n').Where(l => l.StartsWith("GET ", StringComparison.Ordinal) || l.StartsWith("POST ", StringComparison.Ordinal)).ToArray();
        Assert.Contains(answered, l => l.StartsWith("GET /sso/ssoGetServerList 200", StringComparison.Ordinal));
        Assert.All(answered, l => Assert.StartsWith("/sso/", l.Split(' ')[1], StringComparison.Ordinal));
        AssertVersion2Drawn(Path.Combine(_folder, "nginx.png"));
    }

    [GeneratedRegex("^GET /csharp_res/android/zmb_hybrid_test/patch/[0-9A-F]{32} 200$")]
    private static partial Regex PatchFromNginx();

    /// <summary>The Client's window stops after a number of frames with a screenshot, on a data folder of its own.</summary>
    private string[] ClientRunArgs(string name, string? serverList) =>
    [
        .. serverList is null ? [] : new[] { "--server-list", serverList },
        "--persistent-data", Path.Combine(_folder, name),
        "--screenshot-after", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", Path.Combine(_folder, name + ".png"),
    ];

    private static void AssertVersion2Drawn(string screenshot)
    {
        var pixels = PngReader.Read(screenshot);
        // Version 2's sky over the garden: about a fifth of the window (version 1's sky is lighter).
        Assert.True(Count(pixels, _sky2) > pixels.Width * pixels.Height / 8, "the updated game's first scene is not drawn");
    }

    private static string ServerListAddress(string servingLine) => Regex.Match(servingLine, @"the server list at (http://\S+?/sso/)").Groups[1].Value;

    /// <summary>
    /// The commands of the README's indented block that mentions <paramref name="text"/>, each split into words,
    /// a line that ends with a backslash joined with the next.
    /// </summary>
    internal static List<string[]> ReadmeBlock(string readme, string text) =>
        ReadmeBlocks(readme).Single(b => b.Any(c => string.Join(' ', c).Contains(text, StringComparison.Ordinal)));

    /// <summary>Every indented block of the README, as commands split into words.</summary>
    internal static List<List<string[]>> ReadmeBlocks(string readme)
    {
        // A code block begins after an empty line; an indented line right after text belongs to a list item.
        var blocks = new List<List<string>>();
        var current = new List<string>();
        var previous = "";
        foreach (var line in readme.Split('\n'))
        {
            if (line.StartsWith("    ", StringComparison.Ordinal) && (current.Count > 0 || previous.Length == 0))
            {
                current.Add(line.Trim());
                continue;
            }
            if (current.Count > 0)
                blocks.Add(current);
            current = [];
            previous = line.Trim();
        }
        if (current.Count > 0)
            blocks.Add(current);
        return blocks.Select(Commands).ToList();
    }

    private static List<string[]> Commands(List<string> block)
    {
        var commands = new List<string[]>();
        var pending = "";
        foreach (var line in block)
        {
            pending += line.TrimEnd('\\');
            if (line.EndsWith('\\'))
                continue;
            commands.Add(pending.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            pending = "";
        }
        return commands;
    }

    /// <summary>dotnet with <paramref name="args"/> in <paramref name="folder"/>, builds leaving no build server behind.</summary>
    private static ProcessStartInfo DotnetIn(string folder, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        return ClientProcess.WithoutOurVariables(start);
    }

    private void RunToEnd(ProcessStartInfo start, string what, TimeSpan within)
    {
        using var program = LoggedProgram.Start(start, Path.Combine(_folder, "run-" + Guid.NewGuid().ToString("N")[..8] + ".log"));
        var code = program.WaitForExit(within);
        output.WriteLine($"{what} -> {code}\n{program.Log}");
        Assert.True(code == 0, $"{what} ended with {code}:\n{program.Log}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }

    /// <summary>
    /// A program whose output goes to a file, not a pipe: a build may leave helpers behind that hold its output
    /// open, and a pipe would then never end.
    /// </summary>
    private sealed class LoggedProgram : IDisposable
    {
        private readonly Process _process;
        private readonly string _log;

        private LoggedProgram(Process process, string log)
        {
            _process = process;
            _log = log;
        }

        public string Log => File.Exists(_log) ? File.ReadAllText(_log) : "";

        public static LoggedProgram Start(ProcessStartInfo start, string log)
        {
            // The shell sends the output to the file and becomes the program.
            var shell = new ProcessStartInfo("/bin/sh") { WorkingDirectory = start.WorkingDirectory, UseShellExecute = false };
            foreach (var (key, value) in start.Environment)
                shell.Environment[key] = value;
            foreach (var removed in shell.Environment.Keys.Except(start.Environment.Keys).ToArray())
                shell.Environment.Remove(removed);
            foreach (var arg in new[] { "-c", "exec \"$0\" \"$@\" >\"$ZEMBA_TEST_LOG\" 2>&1", start.FileName })
                shell.ArgumentList.Add(arg);
            foreach (var arg in start.ArgumentList)
                shell.ArgumentList.Add(arg);
            shell.Environment["ZEMBA_TEST_LOG"] = log;
            return new LoggedProgram(Process.Start(shell)!, log);
        }

        public string WaitForLine(string start, TimeSpan within)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                if (Log.Split('\n').FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line)
                    return line;
                Assert.False(_process.HasExited, $"the program ended before printing '{start}':\n{Log}");
                Assert.True(clock.Elapsed < within, $"no line '{start}' within {within.TotalSeconds} s:\n{Log}");
                Thread.Sleep(100);
            }
        }

        public int WaitForExit(TimeSpan within)
        {
            Assert.True(_process.WaitForExit(within), $"still running after {within.TotalSeconds} s:\n{Log}");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}

/// <summary>
/// A test that clones this repository and runs the README in the clone: skipped without a display, without git,
/// or where the tests do not run inside a clone of the repository.
/// </summary>
public sealed class CleanCopyFactAttribute : FactAttribute
{
    public CleanCopyFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = DisplayFactAttribute.NoDisplay;
        else if (!OutsideTools.IsInstalled("git"))
            Skip = "Needs git, which is not installed.";
        else if (Repository is null)
            Skip = "The tests do not run inside a git clone of the repository.";
    }

    /// <summary>The repository these tests were built from: the folder above them with Zemba.slnx and .git.</summary>
    public static string? Repository
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Zemba.slnx")))
                    return Path.Exists(Path.Combine(folder.FullName, ".git")) ? folder.FullName : null;
            }
            return null;
        }
    }
}

/// <summary>Skipped without a display or without nginx (.ci/run installs it).</summary>
public sealed class NginxDisplayFactAttribute : FactAttribute
{
    public NginxDisplayFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = DisplayFactAttribute.NoDisplay;
        else if (StaticWebServer.FindNginx() is null)
            Skip = "nginx is not installed; .ci/run installs it.";
    }
}
