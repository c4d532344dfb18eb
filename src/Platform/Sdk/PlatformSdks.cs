/*
 * Keeps one instance per SDK interface for the whole process. Reading a property creates the
 * desktop implementation if its field is empty and then returns that same object until a setter
 * replaces it or a reset drops it. Callers that hold on to an instance across a reset keep talking
 * to the old one, so read the property again afterwards.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk.Desktop;

namespace Zemba.Platform.Sdk;

/// <summary>
/// The outside SDKs in use. Without a device the desktop stand-ins answer; tests put recording fakes in
/// their place.
/// </summary>
public static class PlatformSdks
{
    private static IAttributionSdk? _attribution;
    private static IAnalyticsSdk? _analytics;
    private static IGamesSignInSdk? _gamesSignIn;
    private static IAppTrackingAuthorization? _trackingAuthorization;
    private static ISupportDeskSdk? _supportDesk;
    private static ISocialNetworkSdk? _socialNetwork;

    /// <summary>
    /// Being an explicit static constructor, this runs before the first access to the class, so the
    /// hook is registered before a field can be filled.
    /// </summary>
    static PlatformSdks() => EngineRuntime.RegisterResetHook(Reset);

    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new DesktopAttributionSdk();
        // Null is refused because an empty field means "not created yet": the next read would
        // quietly bring back the desktop SDK.
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAnalyticsSdk Analytics
    {
        get => _analytics ??= new DesktopAnalyticsSdk();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IGamesSignInSdk GamesSignIn
    {
        get => _gamesSignIn ??= new DesktopGamesSignInSdk();
        set => _gamesSignIn = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAppTrackingAuthorization TrackingAuthorization
    {
        get => _trackingAuthorization ??= new FixedAppTrackingAuthorization();
        set => _trackingAuthorization = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ISupportDeskSdk SupportDesk
    {
        get => _supportDesk ??= new DesktopSupportDeskSdk();
        set => _supportDesk = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ISocialNetworkSdk SocialNetwork
    {
        get => _socialNetwork ??= new DesktopSocialNetworkSdk();
        set => _socialNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// State held by the instances goes with them: the next attribution SDK has a new device id,
    /// and a GameInfoSource must be set again.
    /// </summary>
    private static void Reset()
    {
        _attribution = null;
        _analytics = null;
        _gamesSignIn = null;
        _trackingAuthorization = null;
        _supportDesk = null;
        _socialNetwork = null;
    }
}
