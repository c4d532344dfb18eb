namespace Zemba.Engine;

/// <summary>Puts the process-wide engine state back to fresh, for tests.</summary>
public static class EngineRuntime
{
    private static readonly List<Action> _resetHooks = [];
    private static readonly Lock _gate = new();

    /// <summary>
    /// Lets a subsystem with process-wide state take part in <see cref="ResetForTests"/>. Call it from the
    /// class's static constructor; hooks run in the order they were added, after the engine's own reset.
    /// </summary>
    public static void RegisterResetHook(Action reset)
    {
        lock (_gate)
            _resetHooks.Add(reset);
    }

    internal static void ResetForTests()
    {
        World.Reset();
        FrameLoop.Reset();
        FrameRecorder.Stop();
        Clock.Reset();
        MainThread.Reset();
        EngineConsole.Reset();
        AppHost.Reset();
        DeviceInfo.Reset();
        TypeResolver.Reset();
        AppPaths.UseRoot(Path.Combine(Path.GetTempPath(), "zemba-tests", Guid.NewGuid().ToString("N")));
        Preferences.Reset();
        Action[] hooks;
        lock (_gate)
            hooks = _resetHooks.ToArray();
        foreach (var hook in hooks)
            hook();
    }
}
