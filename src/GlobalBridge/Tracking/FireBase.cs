using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// The game's own analytics dependency check, with one repair; its continuations run on pool threads.
/// Nothing in this system calls it.
/// </summary>
public static class FireBase
{
    private static volatile bool _support;

    static FireBase() => EngineRuntime.RegisterResetHook(() => _support = false);

    /// <summary>True once the dependencies were found available; it never turns back.</summary>
    public static bool Support => _support;

    public static void Initialize() => CheckDependencies(true);

    private static void CheckDependencies(bool fix)
    {
        PlatformSdks.Analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            DependencyStatus status;
            try
            {
                status = task.Result;
            }
            catch (Exception)
            {
                return;
            }
            if (status != DependencyStatus.Available)
                EngineConsole.Log(DMABridge.Format("CheckDependencies Status: {0}", status));
            else
                _support = true;
            EngineConsole.Log(DMABridge.Format("CheckDependencies: {0}", _support));
            if (!_support && fix)
                FixDependenciesAsync();
        }, TaskScheduler.Default);
    }

    private static void FixDependenciesAsync()
    {
        try
        {
            PlatformSdks.Analytics.FixDependenciesAsync().ContinueWith(_ => CheckDependencies(false), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            EngineConsole.LogError(DMABridge.Format("FixDependenciesAsync exception: {0}-{1}", e.Message, e.StackTrace ?? ""));
        }
    }
}
