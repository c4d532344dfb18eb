namespace Zemba.Platform.Sdk.Testing;

/// <summary>A recording fake for every SDK, all writing into one call log, put in place of the stand-ins.</summary>
internal sealed class SdkFakes
{
    private SdkFakes()
    {
        Attribution = new RecordingAttributionSdk(Log);
        Analytics = new RecordingAnalyticsSdk(Log);
        GamesSignIn = new RecordingGamesSignInSdk(Log);
        TrackingAuthorization = new RecordingAppTrackingAuthorization(Log);
        SupportDesk = new RecordingSupportDeskSdk(Log);
        SocialNetwork = new RecordingSocialNetworkSdk(Log);
    }

    public SdkCallLog Log { get; } = new();

    public RecordingAttributionSdk Attribution { get; }

    public RecordingAnalyticsSdk Analytics { get; }

    public RecordingGamesSignInSdk GamesSignIn { get; }

    public RecordingAppTrackingAuthorization TrackingAuthorization { get; }

    public RecordingSupportDeskSdk SupportDesk { get; }

    public RecordingSocialNetworkSdk SocialNetwork { get; }

    /// <summary>Creates the fakes and makes them the SDKs in use until the next engine reset.</summary>
    public static SdkFakes Install()
    {
        var fakes = new SdkFakes();
        PlatformSdks.Attribution = fakes.Attribution;
        PlatformSdks.Analytics = fakes.Analytics;
        PlatformSdks.GamesSignIn = fakes.GamesSignIn;
        PlatformSdks.TrackingAuthorization = fakes.TrackingAuthorization;
        PlatformSdks.SupportDesk = fakes.SupportDesk;
        PlatformSdks.SocialNetwork = fakes.SocialNetwork;
        return fakes;
    }
}
