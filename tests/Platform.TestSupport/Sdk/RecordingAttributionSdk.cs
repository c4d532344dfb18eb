/*
 * Stands in for the attribution SDK, logging calls and keeping the receiver passed to InitSdk. A
 * test plays the SDK's part by calling the Deliver methods, which invoke that receiver directly on
 * the calling thread. InitSdk with a receiver must therefore come first.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingAttributionSdk(SdkCallLog log) : RecordingSdk(log, Name), IAttributionSdk
{
    public const string Name = "attribution";

    public string StandardHostName => "attribution.test.invalid";

    public string DeviceId { get; set; } = "1700000000000-4242424242424242424";

    /// <summary>
    /// Null until InitSdk runs, and also when InitSdk was given no receiver; a later InitSdk
    /// replaces it.
    /// </summary>
    public IConversionDataReceiver? Receiver { get; private set; }

    public void SetHost(string hostPrefix, string hostName) => Record(nameof(SetHost), hostPrefix, hostName);

    public void SetIsDebug(bool isDebug) => Record(nameof(SetIsDebug), isDebug);

    public void InitSdk(string developerKey, string appId, IConversionDataReceiver? receiver)
    {
        Receiver = receiver;
        Record(nameof(InitSdk), developerKey, appId, receiver);
    }

    public void StartSdk() => Record(nameof(StartSdk));

    public void StopSdk(bool isSdkStopped) => Record(nameof(StopSdk), isSdkStopped);

    public void SetCustomerUserId(string id) => Record(nameof(SetCustomerUserId), id);

    /// <summary>
    /// The map is copied into an array, so the log keeps the values as they were when the event was
    /// sent; Events casts back to that array type.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Record(nameof(SendEvent), eventName, eventValues.ToArray());

    public void SetConsentData(AttributionConsent consent) => Record(nameof(SetConsentData), consent);

    public string GetDeviceId()
    {
        // Only this method is logged; reading the DeviceId property leaves no record.
        Record(nameof(GetDeviceId));
        return DeviceId;
    }

    public void Log(string tag, string text) => Record(nameof(Log), tag, text);

    /// <summary>The events sent, with their values in the order the map gave them.</summary>
    public IReadOnlyList<(string Name, KeyValuePair<string, string>[] Values)> Events =>
        CallsOf(nameof(SendEvent)).Select(c => ((string)c.Args[0]!, (KeyValuePair<string, string>[])c.Args[1]!)).ToArray();

    public void DeliverConversionSuccess(string conversionData) => ReceiverOrFail().onConversionDataSuccess(conversionData);

    public void DeliverConversionFail(string error) => ReceiverOrFail().onConversionDataFail(error);

    public void DeliverAppOpenAttribution(string attributionData) => ReceiverOrFail().onAppOpenAttribution(attributionData);

    public void DeliverAppOpenAttributionFailure(string error) => ReceiverOrFail().onAppOpenAttributionFailure(error);

    /// <summary>
    /// Fails with a clear message when a test delivers a result before initialisation, rather than
    /// silently dropping it.
    /// </summary>
    private IConversionDataReceiver ReceiverOrFail() =>
        Receiver ?? throw new InvalidOperationException("The attribution SDK was not initialised with a receiver.");
}
