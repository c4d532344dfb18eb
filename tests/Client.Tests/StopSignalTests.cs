using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Zemba.Tests.Shared;

namespace Zemba.Client.Tests;

/// <summary>The programs stopped as from a terminal: Ctrl+C (SIGINT) or SIGTERM ends each within seconds, with 0.</summary>
public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    public const int Interrupt = 2;
    public const int Terminate = 15;

    private static readonly TimeSpan _stopsWithin = TimeSpan.FromSeconds(5);
    private readonly string _folder = Directory.CreateTempSubdirectory("zemba-stop-").FullName;

    [SignalTheory]
    [InlineData(Interrupt)]
    [InlineData(Terminate)]
    public void Content_server_stops_on_the_signal_with_exit_code_0(int signal)
    {
        var content = Path.Combine(_folder, "content");
        var tree = Directory.CreateDirectory(Path.Combine(content, "csharp_res", "android", "zmb_hybrid_test")).FullName;
        File.WriteAllBytes(Path.Combine(tree, "m"), [1, 2, 3]);
        using var program = RunningProgram.Start(output, Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"), "--content", content, "--port", "0");
        program.WaitForLine("Serving ");

        program.StopWith(signal);

        Assert.Contains("Stopping.", program.Log);
    }

    [SignalTheory(NeedsDisplay = true)]
    [InlineData(Interrupt)]
    [InlineData(Terminate)]
    public void Client_with_its_local_server_stops_on_the_signal_with_exit_code_0(int signal)
    {
        var client = ClientProcess.InstallCopy(Path.Combine(_folder, "client"));
        ClientProcess.UseFreePort(client);
        using var program = RunningProgram.Start(output, Path.Combine(client, "Client.dll"), "--persistent-data", Path.Combine(_folder, "persistent"));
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

    /// <summary>A program started in its own process whose output lines are gathered as they come.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private static readonly TimeSpan _startsWithin = TimeSpan.FromSeconds(60);
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly ITestOutputHelper _output;

        private RunningProgram(Process process, ITestOutputHelper output)
        {
            _process = process;
            _output = output;
        }

        public string Log => string.Join("\n", _lines);

        public static RunningProgram Start(ITestOutputHelper output, string dll, params string[] args)
        {
            var start = ClientProcess.StartInfo(dll, args);
            if (SignalTheoryAttribute.InterruptIgnored())
            {
                // A job started in the background inherits Ctrl+C ignored; env puts it back before it runs dotnet.
                start.ArgumentList.Insert(0, start.FileName);
                start.ArgumentList.Insert(0, "--default-signal=INT");
                start.FileName = SignalTheoryAttribute.Env;
            }
            var process = new Process { StartInfo = start };
            var program = new RunningProgram(process, output);
            process.OutputDataReceived += (_, e) => program.Add(e.Data);
            process.ErrorDataReceived += (_, e) => program.Add(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return program;
        }

        private void Add(string? line)
        {
            if (line is not null)
                _lines.Enqueue(line);
        }

        public void WaitForLine(string start)
        {
            var clock = Stopwatch.StartNew();
            while (!_lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)))
            {
                Assert.False(_process.HasExited, $"The program ended (code {(_process.HasExited ? _process.ExitCode : 0)}) before printing '{start}':\n{Log}");
                Assert.True(clock.Elapsed < _startsWithin, $"No line '{start}' within {_startsWithin.TotalSeconds} s:\n{Log}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Sends the signal and expects the program to end by itself soon after, with exit code 0.</summary>
        public void StopWith(int signal)
        {
            var clock = Stopwatch.StartNew();
            Assert.Equal(0, kill(_process.Id, signal));
            var ended = _process.WaitForExit(_stopsWithin);
            if (ended)
                _process.WaitForExit(); // the rest of the output
            _output.WriteLine($"{(ended ? "Ended" : "Still running")} {clock.Elapsed.TotalSeconds:F2} s after signal {signal}:\n{Log}");
            Assert.True(ended, $"still running {_stopsWithin.TotalSeconds} s after signal {signal}");
            Assert.Equal(0, _process.ExitCode);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}

/// <summary>
/// Skipped where the signals cannot be tried: without a display for a program that opens a window, and where this
/// process was started with Ctrl+C ignored (as a shell does for a job it starts in the background), which every
/// program it starts inherits, unless env can put it back.
/// </summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public const string Env = "/usr/bin/env";

    public SignalTheoryAttribute()
    {
        if (InterruptIgnored() && !File.Exists(Env))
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

    internal static bool InterruptIgnored()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (StopSignalTests.Interrupt - 1))) != 0;
    }
}
