using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>
/// The analytics SDK without a network: its dependencies are present, events and crash-report data are
/// written to the console (they would wait in the SDK's queue), and it answers its instance id.
/// </summary>
internal sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public string CurrencyParameterName => "currency";

    public string InstanceId { get; } = Guid.NewGuid().ToString("N");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Write("check and fix dependencies: available");
        return Task.FromResult(DependencyStatus.Available);
    }

    public Task FixDependenciesAsync()
    {
        Write("fix dependencies");
        return Task.CompletedTask;
    }

    public void SetConsent(IReadOnlyList<KeyValuePair<ConsentType, ConsentStatus>> consent) =>
        Write("consent " + string.Join(", ", consent.Select(p => $"{p.Key}={p.Value}")));

    public void SetUserId(string userId) => Write($"user id \"{userId}\"");

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Write($"event \"{name}\" ({string.Join(", ", parameters.Select(p => $"{p.Name}={p.Value}"))})");

    public Task<string> GetAnalyticsInstanceIdAsync() => Task.FromResult(InstanceId);

    public void SetCrashUserId(string userId) => Write($"crash report user id \"{userId}\"");

    public void SetCrashCustomKey(string key, string value) => Write($"crash report key {key}={value}");

    public void CrashLog(string line) => Write("crash report log: " + line);

    public void RecordException(Exception exception) =>
        Write($"crash report exception {exception.GetType().FullName}: {exception.Message}");

    private static void Write(string line) => EngineConsole.Log("[Analytics SDK] " + line);
}
