/*
 * Stands in for the analytics and crash-reporting SDK: calls are written to the shared log, and
 * asynchronous ones return tasks the test scripts in advance. Events and Consents read the log
 * back in typed form, so they depend on the argument order used when recording.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingAnalyticsSdk(SdkCallLog log) : RecordingSdk(log, Name), IAnalyticsSdk
{
    public const string Name = "analytics";

    public string CurrencyParameterName => "currency";

    /// <summary>
    /// The value given here is the scripted result, Available unless the test changes the script.
    /// </summary>
    public ScriptedTask<DependencyStatus> DependencyCheck { get; } = new(DependencyStatus.Available);

    public ScriptedTask<bool> DependencyFix { get; } = new(true);

    public ScriptedTask<string> InstanceIdQuery { get; } = new("analytics-instance-1");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Recorded before the task starts, so the call shows in the log even if its task has not
        // finished.
        Record(nameof(CheckAndFixDependenciesAsync));
        return DependencyCheck.Start();
    }

    public Task FixDependenciesAsync()
    {
        Record(nameof(FixDependenciesAsync));
        return DependencyFix.Start();
    }

    /// <summary>
    /// Copies the list, so later changes by the caller do not alter the record; Consents casts the
    /// argument back to this array type.
    /// </summary>
    public void SetConsent(IReadOnlyList<KeyValuePair<ConsentType, ConsentStatus>> consent) =>
        Record(nameof(SetConsent), consent.ToArray());

    public void SetUserId(string userId) => Record(nameof(SetUserId), userId);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Record(nameof(LogEvent), name, parameters.ToArray());

    public Task<string> GetAnalyticsInstanceIdAsync()
    {
        Record(nameof(GetAnalyticsInstanceIdAsync));
        return InstanceIdQuery.Start();
    }

    public void SetCrashUserId(string userId) => Record(nameof(SetCrashUserId), userId);

    public void SetCrashCustomKey(string key, string value) => Record(nameof(SetCrashCustomKey), key, value);

    public void CrashLog(string line) => Record(nameof(CrashLog), line);

    public void RecordException(Exception exception) => Record(nameof(RecordException), exception);

    /// <summary>
    /// The casts rely on LogEvent recording the name first and the parameter array second; change
    /// both together.
    /// </summary>
    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events =>
        CallsOf(nameof(LogEvent)).Select(c => ((string)c.Args[0]!, (AnalyticsParameter[])c.Args[1]!)).ToArray();

    /// <summary>Each consent hand-over, its kinds in the order given.</summary>
    public IReadOnlyList<KeyValuePair<ConsentType, ConsentStatus>[]> Consents =>
        CallsOf(nameof(SetConsent)).Select(c => (KeyValuePair<ConsentType, ConsentStatus>[])c.Args[0]!).ToArray();
}
