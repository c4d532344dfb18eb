using System.Diagnostics;
using Zemba.Engine;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// Runs the frames of a scenario: on the fake clock every frame is 1/60 s whatever it cost; on the real clock
/// frames start at most 60 times a second and each is the wall time since the previous one began, as in the
/// window. Either way each frame's cost is measured.
/// </summary>
internal sealed class FrameClock(bool real)
{
    private readonly Stopwatch _wall = new();
    private double _lastFrameStart;

    public bool IsReal { get; } = real;
    public int Frames { get; private set; }
    public double Seconds { get; private set; }
    public double LongestFrameMilliseconds { get; private set; }
    public double WallMilliseconds => _wall.Elapsed.TotalMilliseconds;

    /// <summary>Frames that cost more than one frame's time at 60 frames a second.</summary>
    public List<SlowFrame> SlowFrames { get; } = [];

    public List<double> FrameMilliseconds { get; } = [];

    /// <summary>Runs one frame; the short pause after it lets pool tasks finish, as the wait for the screen does in the window.</summary>
    public void Step()
    {
        if (!_wall.IsRunning)
            _wall.Start();
        if (IsReal && Frames > 0)
        {
            var wait = _lastFrameStart + TestFrames.DefaultFrameSeconds * 1000 - _wall.Elapsed.TotalMilliseconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        var start = _wall.Elapsed.TotalMilliseconds;
        var seconds = IsReal && Frames > 0 ? (start - _lastFrameStart) / 1000 : TestFrames.DefaultFrameSeconds;
        _lastFrameStart = start;
        FrameLoop.RunFrame(seconds);
        var cost = _wall.Elapsed.TotalMilliseconds - start;
        LongestFrameMilliseconds = Math.Max(LongestFrameMilliseconds, cost);
        FrameMilliseconds.Add(Math.Round(cost, 3));
        if (cost > TestFrames.DefaultFrameSeconds * 1000)
            SlowFrames.Add(new SlowFrame(Frames, Math.Round(cost, 2)));
        Frames++;
        Seconds += seconds;
        Thread.Sleep(1);
    }
}
