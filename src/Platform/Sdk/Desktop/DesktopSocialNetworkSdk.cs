using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>
/// The social SDK without a network: it initialises from its configuration, queues the events it cannot send,
/// and answers logins and shares with a network error. Nobody is logged in and no app link opened the app.
/// </summary>
internal sealed class DesktopSocialNetworkSdk : ISocialNetworkSdk
{
    private const string NoNetwork = "no network";

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public SocialAccessToken? CurrentAccessToken => null;

    public void Init(Action completed)
    {
        IsInitialized = true;
        Write("init");
        completed();
    }

    public void ActivateApp() => Write("app activation event queued: no network");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult?> done)
    {
        Write("login failed: " + NoNetwork);
        done(SocialLoginResult.Failed(NoNetwork));
    }

    public void LogOut() => Write("logged out");

    public void GetAppLink(Action<SocialAppLink?> done) => done(null);

    public void ShareLink(Uri contentUrl, string? title, string? description, Uri? photoUrl, Action<SocialShareResult?> done)
    {
        Write("share failed: " + NoNetwork);
        done(SocialShareResult.Failed(NoNetwork));
    }

    private static void Write(string line) => EngineConsole.Log("[Social SDK] " + line);
}
