using System.Collections;
using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// The analytics half of tracking and its start-up: the dependency check that decides
/// <see cref="SupportFirebase"/>, the consent hand-over once it succeeds, and the instance-id query. Every
/// analytics call returns at once while the check has not succeeded. Main thread only.
/// </summary>
public static partial class Tracker_FA
{
    private static bool _checking;
    private static Routine? _checkRoutine;

    static Tracker_FA() => EngineRuntime.RegisterResetHook(ResetForTests);

    /// <summary>The check is running; false again when its host went away before it ended.</summary>
    public static bool CheckingDependency => _checking && _checkRoutine is not { IsDone: true };

    public static bool SupportFirebase { get; private set; }

    public static bool DependencyCheckFinished { get; private set; }

    public static string FirebaseInstanceId { get; private set; } = "";

    public static bool InstanceIdQueryFinished { get; private set; }

    /// <summary>Starts the dependency check as a routine on <paramref name="target"/>, at most once per process.</summary>
    public static void InitFirebase(Component target)
    {
        if (CheckingDependency || DependencyCheckFinished)
            return;
        _checking = false;
        _checkRoutine = null;
        var routine = target.StartRoutine(CheckDependencies());
        // The first step ran already; a check that ended in it is over.
        if (_checking)
            _checkRoutine = routine;
    }

    /// <summary>Hands the consent kinds to the analytics SDK, in the order analytics, ads, ad user data, ad personalisation.</summary>
    public static void FASet(bool analyticsStorage, bool adStorage, bool adUserData, bool adPersonalization)
    {
        if (!SupportFirebase)
            return;
        PlatformSdks.Analytics.SetConsent(
        [
            new(ConsentType.AnalyticsStorage, Status(analyticsStorage)),
            new(ConsentType.AdStorage, Status(adStorage)),
            new(ConsentType.AdUserData, Status(adUserData)),
            new(ConsentType.AdPersonalization, Status(adPersonalization)),
        ]);
    }

    private static ConsentStatus Status(bool granted) => granted ? ConsentStatus.Granted : ConsentStatus.Denied;

    private static IEnumerator CheckDependencies()
    {
        EngineConsole.Log("Start ChecnDependencies");
        _checking = true;
        SupportFirebase = false;
        DependencyCheckFinished = false;
        Task<DependencyStatus>? check = null;
        try
        {
            check = PlatformSdks.Analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("CheckAndFixDependenciesAsync could not start: " + e);
        }
        if (check is not null)
        {
            yield return new WaitUntil(() => check.IsCompleted);
            try
            {
                if (!check.IsCompletedSuccessfully)
                {
                    EngineConsole.LogError("CheckAndFixDependenciesAsync did not complete successfully: " + check.Exception?.GetBaseException().Message);
                }
                else if (check.Result != DependencyStatus.Available)
                {
                    EngineConsole.LogError("Could not resolve all analytics dependencies: " + check.Result);
                }
                else
                {
                    SupportFirebase = true;
                    DMAHelper.FASetConsent(DMABridge.IsGdprUser, DMAHelper.Accept);
                }
            }
            catch (Exception e)
            {
                SupportFirebase = false;
                EngineConsole.LogError(DMABridge.Format("ChecnDependencies throws: {0}", e));
            }
        }
        _checking = false;
        DependencyCheckFinished = true;
        if (SupportFirebase)
            yield return GetAnalyticsInstanceId();
    }

    private static IEnumerator GetAnalyticsInstanceId()
    {
        EngineConsole.Log("Start GetAnalyticsInstanceId");
        Task<string>? query = null;
        try
        {
            query = PlatformSdks.Analytics.GetAnalyticsInstanceIdAsync();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("GetAnalyticsInstanceIdAsync could not start: " + e);
            FirebaseInstanceId = "";
        }
        if (query is not null)
        {
            yield return new WaitUntil(() => query.IsCompleted);
            if (query.IsCompletedSuccessfully)
            {
                FirebaseInstanceId = query.Result ?? "";
                EngineConsole.Log("GetAnalyticsInstanceId finished FirebaseInstanceId=" + FirebaseInstanceId);
            }
            else
            {
                EngineConsole.LogError("GetAnalyticsInstanceIdAsync did not complete successfully.");
            }
        }
        InstanceIdQueryFinished = true;
    }

    private static void ResetForTests()
    {
        _checking = false;
        _checkRoutine = null;
        SupportFirebase = false;
        DependencyCheckFinished = false;
        FirebaseInstanceId = "";
        InstanceIdQueryFinished = false;
    }
}
