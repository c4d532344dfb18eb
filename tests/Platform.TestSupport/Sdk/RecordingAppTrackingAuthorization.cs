/*
 * Logs each authorization request but leaves Status alone, so the test itself must set the
 * player's answer.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingAppTrackingAuthorization(SdkCallLog log) : RecordingSdk(log, Name), IAppTrackingAuthorization
{
    public const string Name = "appTracking";

    public AppTrackingState Status { get; set; } = AppTrackingState.Restricted;

    public void RequestAuthorization() => Record(nameof(RequestAuthorization));
}
