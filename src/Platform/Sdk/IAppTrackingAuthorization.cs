namespace Zemba.Platform.Sdk;

/// <summary>The operating system's app-tracking authorisation; only one platform has a real one.</summary>
public interface IAppTrackingAuthorization
{
    AppTrackingState Status { get; }

    void RequestAuthorization();
}

/// <summary>The operating system's values, in its numbering.</summary>
public enum AppTrackingState
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
