using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>The app-tracking authorisation for the game; on this platform the status is fixed at restricted.</summary>
public static class ATTrackingStatusBinding
{
    public static void RequestAuthorizationTracking() => PlatformSdks.TrackingAuthorization.RequestAuthorization();

    public static AuthorizationTrackingStatus GetAuthorizationTrackingStatus() => PlatformSdks.TrackingAuthorization.Status switch
    {
        AppTrackingState.NotDetermined => AuthorizationTrackingStatus.NOT_DETERMINED,
        AppTrackingState.Denied => AuthorizationTrackingStatus.DENIED,
        AppTrackingState.Authorized => AuthorizationTrackingStatus.AUTHORIZED,
        _ => AuthorizationTrackingStatus.RESTRICTED,
    };

    /// <summary>Writes the status into the bridge; <paramref name="request"/> has no use on this platform.</summary>
    public static void RefreshAttStatus(bool request)
    {
        GlobalBridge.BaseDefine_AttStatus = GetAuthorizationTrackingStatus();
        EngineConsole.Log("BaseDefine.AttStatus = " + GlobalBridge.BaseDefine_AttStatus);
    }
}
