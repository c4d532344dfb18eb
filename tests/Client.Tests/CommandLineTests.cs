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
    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-cli-").FullName;

    public static TheoryData<string, string[], int, string> Cases => new()
    {
        // program, arguments, exit code, text the output holds
        { "Client", ["--help"], 0, "Usage: Client" },
        { "Client", ["--width", "800", "--help"], 0, "--no-local-server" },
        { "Client", ["--bogus"], 2, "Unknown option '--bogus'." },
        { "Client", ["--content"], 2, "Usage: Client" },
        { "ContentServer", ["--help"], 0, "Usage: ContentServer --content <folder>" },
        { "ContentServer", [], 2, "--content <folder> is required." },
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
        Assert.Contains(text.Replace("{folder}", _folder, StringComparison.Ordinal), log);
        // An argument error says what is wrong and shows how to call the program; help shows only how.
        if (exitCode == 2 && !text.StartsWith("The ", StringComparison.Ordinal))
            Assert.Contains("Usage: " + program, log);
    }

    [Fact]
    public void Content_server_says_which_folder_it_serves_where_and_refuses_a_taken_port()
    {
        var tree = Directory.CreateDirectory(Path.Combine(_folder, "csharp_res", "android", "zmb_hybrid_test")).FullName;
        File.WriteAllBytes(Path.Combine(tree, "m"), [1]);
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (code, log) = Run("ContentServer", "--content", _folder, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(1, code);
        Assert.Contains($"Port {port} on 127.0.0.1 is already in use", log);
    }

    [Fact]
    public async Task Client_local_server_on_a_taken_port_says_so_on_the_console()
    {
        EngineRuntime.ResetForTests();
        ClientPaths.Apply(AppPaths.PersistentDataPath);
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        using var console = EngineConsole.Capture();

        var server = await LocalServer.StartAsync([$"http://127.0.0.1:{port}/sso/"], Path.Combine(_folder, "content"));

        Assert.Null(server);
        var error = Assert.Single(console.Entries, e => e.Kind == LogKind.Error);
        output.WriteLine(error.Text);
        Assert.Contains($"Port {port} on 127.0.0.1 is already in use", error.Text);
        Assert.Contains("--no-local-server", error.Text);
    }

    private (int ExitCode, string Log) Run(string program, params string[] args)
    {
        var (code, log) = ClientProcess.RunToEnd(ClientProcess.StartInfo(Path.Combine(AppContext.BaseDirectory, program + ".dll"), args), _timeout, program);
        output.WriteLine($"{program} {string.Join(' ', args)} -> {code}\n{log}");
        return (code, log);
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
}
