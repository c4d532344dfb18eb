using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Zemba.Tests.Shared;

/// <summary>A program started in its own process whose output lines are gathered as they come.</summary>
internal sealed class RunningProgram : IDisposable
{
    public const int Interrupt = 2;
    public const int Terminate = 15;
    public const string Env = "/usr/bin/env";

    private static readonly TimeSpan _startsWithin = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan _stopsWithin = TimeSpan.FromSeconds(5);
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ITestOutputHelper _output;
    private readonly string _name;

    private RunningProgram(Process process, ITestOutputHelper output, string name)
    {
        _process = process;
        _output = output;
        _name = name;
    }

    public string Log => string.Join("\n", _lines);

    public bool HasExited => _process.HasExited;

    /// <summary>One of our programs (<paramref name="dll"/>) under dotnet.</summary>
    public static RunningProgram Start(ITestOutputHelper output, string dll, params string[] args) =>
        Start(output, ClientProcess.StartInfo(dll, args));

    public static RunningProgram Start(ITestOutputHelper output, ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (InterruptIgnored())
        {
            // A job started in the background inherits Ctrl+C ignored; env puts it back before it runs the program.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "--default-signal=INT");
            start.FileName = Env;
        }
        var process = new Process { StartInfo = start };
        var program = new RunningProgram(process, output, string.Join(' ', start.ArgumentList.Take(3)));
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

    /// <summary>Waits for a line that begins with <paramref name="start"/> and returns it.</summary>
    public string WaitForLine(string start, TimeSpan? within = null)
    {
        var limit = within ?? _startsWithin;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line)
                return line;
            Assert.False(_process.HasExited, $"{_name} ended (code {(_process.HasExited ? _process.ExitCode : 0)}) before printing '{start}':\n{Log}");
            Assert.True(clock.Elapsed < limit, $"{_name}: no line '{start}' within {limit.TotalSeconds} s:\n{Log}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the program to end by itself and returns its exit code.</summary>
    public int WaitForExit(TimeSpan within)
    {
        var ended = _process.WaitForExit(within);
        if (ended)
            _process.WaitForExit(); // the rest of the output
        _output.WriteLine($"{_name} {(ended ? "ended" : "still running")}:\n{Log}");
        Assert.True(ended, $"{_name} still running after {within.TotalSeconds} s");
        return _process.ExitCode;
    }

    /// <summary>Sends the signal and expects the program to end by itself soon after, with exit code 0; returns how long it took.</summary>
    public TimeSpan StopWith(int signal)
    {
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, kill(_process.Id, signal));
        var ended = _process.WaitForExit(_stopsWithin);
        var took = clock.Elapsed;
        if (ended)
            _process.WaitForExit(); // the rest of the output
        _output.WriteLine($"{(ended ? "Ended" : "Still running")} {took.TotalSeconds:F2} s after signal {signal}:\n{Log}");
        Assert.True(ended, $"still running {_stopsWithin.TotalSeconds} s after signal {signal}");
        Assert.Equal(0, _process.ExitCode);
        return took;
    }

    /// <summary>Whether this process was started with Ctrl+C ignored, as a shell starts a job in the background.</summary>
    public static bool InterruptIgnored()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (Interrupt - 1))) != 0;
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
