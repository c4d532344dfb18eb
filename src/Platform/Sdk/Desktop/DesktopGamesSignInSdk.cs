using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>Games-services sign-in without a network: it initialises its game information and never signs in.</summary>
internal sealed class DesktopGamesSignInSdk : IGamesSignInSdk
{
    public Func<GamesSignInIds>? GameInfoSource { get; set; }

    public GamesSignInIds? GameInfo { get; private set; }

    public bool IsSignedIn => false;

    public string PlayerId => "";

    public bool DebugLogging { get; private set; }

    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;

    public void SignIn(Action<GamesSignInStatus> done)
    {
        EnsureGameInfo();
        EngineConsole.Log("[Games sign-in SDK] sign-in failed: no network");
        done(GamesSignInStatus.NetworkError);
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string?> done)
    {
        EnsureGameInfo();
        done(null);
    }

    private void EnsureGameInfo()
    {
        if (GameInfo is not null)
            return;
        GameInfo = GameInfoSource?.Invoke() ?? new GamesSignInIds("", "");
        // Build settings of the package: only whether they are there is logged.
        EngineConsole.Log("[Games sign-in SDK] game information: application id " + DesktopAttributionSdk.SetOrMissing(GameInfo.ApplicationId)
            + ", web client id " + DesktopAttributionSdk.SetOrMissing(GameInfo.WebClientId));
    }
}
