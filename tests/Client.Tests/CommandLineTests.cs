/*
 * Starts the Client, ContentServer and Packer programs as separate processes and checks the exit
 * code and the text each one leaves in its log. Run does this for most tests: it finds the
 * program's dll beside the tests, waits for its end and copies the log to the test output. One
 * test instead starts the local server inside the test process, which is why the class resets
 * engine state and belongs to the "Engine" collection. Every test works in a temporary folder of
 * its own, which Dispose removes.
 */
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;
using Zemba.Engine;
using Zemba.Tests.Shared;

namespace Zemba.Client.Tests;

/// <summary>The three programs' command lines, as a person tries them at a terminal.</summary>
[Collection("Engine")]
public sealed class CommandLineTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-cli-").FullName;

    /// <summary>
    /// The rows are static and cannot know an instance's folder, so they write {folder} and the
    /// test puts the real path in. For example, "{folder}/missing" becomes a path below the
    /// temporary folder that was never created. Help ends with 0, even after other valid options,
    /// and a refused command line ends with 2.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        // program, arguments, exit code, text the output holds
        { "Client", ["--help"], 0, "Usage: Client" },
        { "Client", ["--width", "800", "--help"], 0, "--no-local-server" },
        { "Client", ["--bogus"], 2, "Unknown option '--bogus'." },
        { "Client", ["--content"], 2, "Usage: Client" },
        { "Client", ["--port", "x1"], 2, "--port must be a whole number" },
        { "Client", ["--server-list", "http://127.0.0.1:8181/sso"], 2, "--server-list needs an http address that ends with /" },
        { "Client", ["--help"], 0, "ZEMBA_FONT" },
        { "ContentServer", ["--help"], 0, "Usage: ContentServer --content <folder>" },
        { "ContentServer", [], 2, "--content <folder> is required, unless --root" },
        { "ContentServer", ["--root", "http://127.0.0.1:8080"], 2, "--root needs an http address that ends with /" },
        { "ContentServer", ["--root", "ftp://127.0.0.1/"], 2, "--root needs an http address" },
        { "ContentServer", ["--content"], 2, "Option --content needs a value." },
        { "ContentServer", ["--content", "{folder}", "--port"], 2, "Option --port needs a value." },
        { "ContentServer", ["--content", "{folder}", "--port", "80x"], 2, "--port must be a whole number" },
        { "ContentServer", ["--port", "9000", "{folder}"], 2, "Unknown option '{folder}'." },
        { "ContentServer", ["--bogus"], 2, "Usage: ContentServer" },
        { "ContentServer", ["--content", "{folder}/missing"], 2, "The content folder {folder}/missing does not exist." },
        { "ContentServer", ["--content", "{folder}"], 2, "The folder {folder} holds no content tree" },
        { "Packer", ["--help"], 0, "Usage: Packer --id" },
        { "Packer", ["--bogus"], 2, "Unknown option --bogus." },
        { "Packer", [], 2, "Usage: Packer" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Program_answers_its_command_line(string program, string[] args, int exitCode, string text)
    {
        var (code, log) = Run(program, [.. args.Select(a => a.Replace("{folder}", _folder, StringComparison.Ordinal))]);

        Assert.Equal(exitCode, code);
        // The expected text gets the same replacement as the arguments, since some messages repeat
        // the path. The two messages that begin with "The " concern the folder's state and are
        // left out of the usage check below.
        Assert.Contains(text.Replace("{folder}", _folder, StringComparison.Ordinal), log);
        // An argument error says what is wrong and shows how to call the program; help shows only how.
        if (exitCode == 2 && !text.StartsWith("The ", StringComparison.Ordinal))
            Assert.Contains("Usage: " + program, log);
    }

    [Fact]
    public void Content_server_says_which_folder_it_serves_where_and_refuses_a_taken_port()
    {
        // Without a content tree the program would end with 2 before it tried the port, as the
        // table above shows. This small tree takes it as far as the port, where the failure gives
        // 1.
        var tree = Directory.CreateDirectory(Path.Combine(_folder, "csharp_res", "android", "zmb_hybrid_test")).FullName;
        File.WriteAllBytes(Path.Combine(tree, "m"), [1]);
        // Port 0 lets the system pick a free port. The listener keeps it until the test ends, so
        // the started program is sure to find it taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (code, log) = Run("ContentServer", "--content", _folder, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(1, code);
        Assert.Contains($"Port {port} on 127.0.0.1 is already in use", log);
    }

    [Fact]
    public void Client_whose_port_is_taken_says_so_and_ends_before_the_window()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The persistent data goes to the test's folder, so the run leaves the user's own data
        // alone.
        var (code, log) = Run("Client", "--port", port, "--persistent-data", Path.Combine(_folder, "persistent"));

        // It does not play against whatever answers there.
        Assert.Equal(1, code);
        Assert.Contains($"Port {port} on 127.0.0.1 is already in use", log);
        Assert.DoesNotContain("Window open", log);
    }

    [Fact]
    public async Task Client_local_server_takes_a_free_port_and_becomes_the_launchers_server_list()
    {
        EngineRuntime.ResetForTests();
        ClientPaths.Apply(Path.Combine(_folder, "persistent"));

        // Port 0 asks for a free port. The real address is known only after the start, so the
        // server list is compared with BaseAddress.
        await using var server = await LocalServer.StartForLauncherAsync(0, LocalServer.DefaultContentFolder);

        Assert.NotNull(server);
        Assert.Equal([server.BaseAddress + "sso/"], RuntimeData.ServerSSOUrls);
        Assert.NotEqual("http://127.0.0.1:8181/", server.BaseAddress);
        // The served content lies in this player's data folder, not in a folder beside it that others share.
        Assert.True(File.Exists(Path.Combine(_folder, "persistent", LocalServer.ContentFolderName, "csharp_res", "android", RuntimeData.HybridID, "m")));
        EngineRuntime.ResetForTests();
    }

    [Fact]
    public void Client_whose_display_cannot_be_opened_says_why_and_ends_with_1()
    {
        var start = ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, "Client.dll"), "--persistent-data", Path.Combine(_folder, "persistent"));
        // A display number no X server answers at.
        start.Environment["DISPLAY"] = ":64999";

        // This start information is changed before use, so the test calls RunToEnd itself and
        // writes the log out as Run does.
        var (code, log) = ClientProcess.RunToEnd(start, _timeout, "The client");
        output.WriteLine(log);

        Assert.Equal(1, code);
        Assert.Contains("The window could not be opened: The X display :64999 cannot be opened", log);
    }

    private (int ExitCode, string Log) Run(string program, params string[] args)
    {
        var (code, log) = ClientProcess.RunToEnd(ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, program + ".dll"), args), _timeout, program);
        output.WriteLine($"{program} {string.Join(' ', args)} -> {code}\n{log}");
        return (code, log);
    }

    public void Dispose()
    {
        // A file that is still in use must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }
}
