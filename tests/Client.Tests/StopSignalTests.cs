using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Zemba.Tests.Shared;

namespace Zemba.Client.Tests;

/// <summary>The programs stopped as from a terminal: Ctrl+C (SIGINT) or SIGTERM ends each within seconds, with 0.</summary>
public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    public const int Interrupt = RunningProgram.Interrupt;
    public const int Terminate = RunningProgram.Terminate;

    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-stop-").FullName;

    [SignalTheory]
    // signal, whether a download is in flight when it comes (waiting for it would take the host's whole grace,
    // 30 s by default)
    [InlineData(Interrupt, false)]
    [InlineData(Terminate, false)]
    [InlineData(Interrupt, true)]
    [InlineData(Terminate, true)]
    public void Content_server_stops_on_the_signal_with_exit_code_0(int signal, bool downloadInFlight)
    {
        var content = Path.Combine(_folder, "content");
        var tree = Directory.CreateDirectory(Path.Combine(content, "csharp_res", "android", "zmb_hybrid_test")).FullName;
        File.WriteAllBytes(Path.Combine(tree, "m"), [1, 2, 3]);
        using (var blob = File.Create(Path.Combine(tree, "h")))
            blob.SetLength(64 << 20);
        using var program = RunningProgram.Start(output, Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"), "--content", content, "--port", "0", "--quiet");
        var address = new Uri(Regex.Match(program.WaitForLine("Serving "), "http://[^ ]+?/").Value);
        // A client that reads the first bytes of a large file and then nothing: the answer stays in flight.
        using var client = new TcpClient { ReceiveBufferSize = 4096 };
        if (downloadInFlight)
        {
            client.Connect(IPAddress.Loopback, address.Port);
            var stream = client.GetStream();
            stream.Write("GET /r0/csharp_res/android/zmb_hybrid_test/h HTTP/1.1\r\nHost: x\r\n\r\n"u8);
            Assert.True(stream.Read(new byte[64]) > 0);
        }

        program.StopWith(signal);

        Assert.Contains("Stopping.", program.Log);
    }

    [SignalTheory(NeedsDisplay = true)]
    [InlineData(Interrupt)]
    [InlineData(Terminate)]
    public void Client_with_its_local_server_stops_on_the_signal_with_exit_code_0(int signal)
    {
        // The local server takes a free port of its own.
        using var program = RunningProgram.Start(output, Path.Combine(AppContext.BaseDirectory, "Client.dll"), "--persistent-data", Path.Combine(_folder, "persistent"));
        // The in-process server is up and the window's frame loop runs.
        program.WaitForLine("Local server at ");
        program.WaitForLine("Window open");

        program.StopWith(signal);

        Assert.Contains("Stopping: asked to stop", program.Log);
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

/// <summary>
/// Skipped where the signals cannot be tried: without a display for a program that opens a window, and where this
/// process was started with Ctrl+C ignored (as a shell does for a job it starts in the background), which every
/// program it starts inherits, unless env can put it back.
/// </summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute()
    {
        if (RunningProgram.InterruptIgnored() && !File.Exists(RunningProgram.Env))
            Skip = "Ctrl+C (SIGINT) is ignored in this process, so the programs it starts cannot receive it; run the tests in the foreground.";
    }

    public bool NeedsDisplay
    {
        get => false;
        init
        {
            if (value && Skip is null && !DisplayFactAttribute.HasDisplay)
                Skip = DisplayFactAttribute.NoDisplay;
        }
    }
}
