namespace Zemba.Platform.Sdk;

/// <summary>The analytics SDK with its crash reports.</summary>
public interface IAnalyticsSdk
{
    /// <summary>The SDK's standard name of the currency parameter.</summary>
    string CurrencyParameterName { get; }

    /// <summary>Checks the SDK's dependencies on the device and repairs what it can.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    Task FixDependenciesAsync();

    /// <summary>The consent kinds in the order given.</summary>
    void SetConsent(IReadOnlyList<KeyValuePair<ConsentType, ConsentStatus>> consent);

    void SetUserId(string userId);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    Task<string> GetAnalyticsInstanceIdAsync();

    void SetCrashUserId(string userId);

    void SetCrashCustomKey(string key, string value);

    void CrashLog(string line);

    /// <summary>Records a caught exception in the crash report; not fatal.</summary>
    void RecordException(Exception exception);
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

public enum ConsentType
{
    AnalyticsStorage,
    AdStorage,
    AdUserData,
    AdPersonalization,
}

public enum ConsentStatus
{
    Granted,
    Denied,
}

public sealed record AnalyticsParameter(string Name, string Value);
