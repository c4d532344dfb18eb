using System.Globalization;
using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>
/// The attribution SDK as it behaves without a network: it writes what it is asked to the console, keeps a
/// device id for the process, and reports at start that no conversion data could be fetched.
/// </summary>
internal sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string OfflineConversionError = "conversion data unavailable: no network";

    private IConversionDataReceiver? _receiver;
    private bool _started;

    public DesktopAttributionSdk()
    {
        DeviceId = string.Create(CultureInfo.InvariantCulture,
            $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}-{Random.Shared.NextInt64(1_000_000_000_000_000_000, long.MaxValue)}");
    }

    public string StandardHostName => "attribution.desktop.invalid";

    public string DeviceId { get; }

    public void SetHost(string hostPrefix, string hostName) => Write($"host \"{hostPrefix}\" \"{hostName}\"");

    public void SetIsDebug(bool isDebug) => Write($"debug log {(isDebug ? "on" : "off")}");

    public void InitSdk(string developerKey, string appId, IConversionDataReceiver? receiver)
    {
        _receiver = receiver;
        // The developer key and the app id are build settings of the package: their values never reach a log.
        Write($"init, app id {SetOrMissing(appId)}, developer key {SetOrMissing(developerKey)}");
    }

    public void StartSdk()
    {
        if (_started)
            return;
        _started = true;
        Write("start");
        var receiver = _receiver;
        if (receiver is not null)
            MainThread.Post(() => receiver.onConversionDataFail(OfflineConversionError));
    }

    public void StopSdk(bool isSdkStopped)
    {
        _started = !isSdkStopped && _started;
        Write($"stop {isSdkStopped}");
    }

    public void SetCustomerUserId(string id) => Write($"customer user id \"{id}\"");

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Write($"event \"{eventName}\" {{{string.Join(", ", eventValues.Select(p => $"{p.Key}: {p.Value}"))}}}");

    public void SetConsentData(AttributionConsent consent) => Write(consent.IsUserSubjectToGdpr
        ? $"consent for a GDPR user, data usage {consent.HasConsentForDataUsage}, ads personalisation {consent.HasConsentForAdsPersonalization}"
        : "consent for a non-GDPR user");

    public string GetDeviceId() => DeviceId;

    public void Log(string tag, string text) => Write($"{tag}: {text}");

    internal static string SetOrMissing(string? value) => string.IsNullOrEmpty(value) ? "missing" : "set";

    private static void Write(string line) => EngineConsole.Log("[Attribution SDK] " + line);
}
