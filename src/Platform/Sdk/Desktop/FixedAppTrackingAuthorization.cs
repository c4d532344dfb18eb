namespace Zemba.Platform.Sdk.Desktop;

/// <summary>This platform has no tracking authorisation to ask for: the answer is always restricted.</summary>
internal sealed class FixedAppTrackingAuthorization : IAppTrackingAuthorization
{
    public AppTrackingState Status => AppTrackingState.Restricted;

    public void RequestAuthorization()
    {
    }
}
