namespace Zemba.Engine;

/// <summary>The frame clock. Real time advances with what the host reports each frame, so tests drive it exactly.</summary>
public static class Clock
{
    // A long stall (a debugger, a slow disk) must not jump timed waits by more than this in one frame.
    public const float MaximumDeltaTime = 1f / 3f;

    private static double _realTime;
    private static double _time;
    private static float _timeScale = 1f;

    public static float RealTimeSinceStartup => (float)Volatile.Read(ref _realTime);

    public static double RealTimeSinceStartupAsDouble => Volatile.Read(ref _realTime);

    /// <summary>Scaled seconds since start-up.</summary>
    public static float Time => (float)_time;

    public static double TimeAsDouble => _time;

    /// <summary>Scaled length of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    public static int FrameCount { get; private set; }

    internal static void Advance(double realSecondsElapsed)
    {
        if (realSecondsElapsed < 0 || double.IsNaN(realSecondsElapsed))
            realSecondsElapsed = 0;
        Volatile.Write(ref _realTime, _realTime + realSecondsElapsed);
        UnscaledDeltaTime = (float)Math.Min(realSecondsElapsed, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        _time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        Volatile.Write(ref _realTime, 0);
        _time = 0;
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }
}
