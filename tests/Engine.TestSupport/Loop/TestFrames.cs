namespace Zemba.Engine;

/// <summary>Drives the frame loop on a fake clock, for tests and benchmarks.</summary>
public static class TestFrames
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public static void Step(int frames = 1, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
            FrameLoop.RunFrame(seconds);
    }

    /// <summary>
    /// Steps until the condition holds, at most <paramref name="maxFrames"/> frames. Between frames it yields the
    /// CPU briefly so pool tasks that the condition waits on can finish.
    /// </summary>
    public static bool StepUntil(Func<bool> condition, int maxFrames, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            FrameLoop.RunFrame(seconds);
            if (!condition())
                Thread.Sleep(1);
        }
        return condition();
    }
}
