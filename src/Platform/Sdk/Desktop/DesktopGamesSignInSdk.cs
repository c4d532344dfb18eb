using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>Games-services sign-in without a network: it initialises its game information and never signs in.</summary>
internal sealed class DesktopGamesSignInSdk : IGamesSignInSdk
{
    public Func<GamesSignInIds>? GameInfoSource { get; set; }

    public GamesSignInIds? GameInfo { get; private set; }

    public bool IsSignedIn => false;

    public string PlayerId => "";

    public void SignIn(Action<bool> done)
    {
        EnsureGameInfo();
        EngineConsole.Log("[Games sign-in SDK] sign-in failed: no network");
        done(false);
    }

    public void RequestServerSideAccess(Action<string> done)
    {
        EnsureGameInfo();
        done("");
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
