namespace Zemba.Platform.Sdk;

/// <summary>The install-attribution SDK: where an install came from, and the game's events.</summary>
public interface IAttributionSdk
{
    /// <summary>The host the SDK talks to unless told otherwise.</summary>
    string StandardHostName { get; }

    void SetHost(string hostPrefix, string hostName);

    void SetIsDebug(bool isDebug);

    /// <summary>The receiver gets the conversion-data callbacks, as messages on the main thread.</summary>
    void InitSdk(string developerKey, string appId, IConversionDataReceiver? receiver);

    void StartSdk();

    void StopSdk(bool isSdkStopped);

    void SetCustomerUserId(string id);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);

    void SetConsentData(AttributionConsent consent);

    /// <summary>The SDK's own id of this device.</summary>
    string GetDeviceId();

    /// <summary>A line in the SDK's own log under a tag.</summary>
    void Log(string tag, string text);
}

/// <summary>What the attribution SDK calls back with; texts are the SDK's JSON or error text.</summary>
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}

/// <summary>The attribution SDK's consent record: one for a GDPR user, one for everybody else.</summary>
public sealed record AttributionConsent(bool IsUserSubjectToGdpr, bool HasConsentForDataUsage, bool HasConsentForAdsPersonalization)
{
    public static AttributionConsent ForGdprUser(bool dataUsage, bool adsPersonalization) => new(true, dataUsage, adsPersonalization);

    public static AttributionConsent ForNonGdprUser() => new(false, false, false);
}
