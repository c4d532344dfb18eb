using Zemba.Engine;
using Zemba.Platform.Sdk;
using ZembaHot;

/// <summary>
/// The social-network and games-services wrappers the game calls by name; the launcher only starts the social
/// SDK. All members are static. An empty text in a callback means failure or cancellation.
/// </summary>
public sealed partial class SocialNetworkConnector : Component
{
    private const string InitLine = "Initialize facebook ";
    private const string LoginLine = "loginInternal LogInWithReadPermissions";
    private const string GamesTag = "[GamesSignIn] ";

    private static readonly string[] ReadPermissions = ["public_profile"];

    // One callback for every social login, replaced by each request and never cleared: an answer to an earlier
    // request that arrives after a later one goes to the later one's callback. The game relies on that.
    private static Callback<string>? loginResultCallback;

    static SocialNetworkConnector() => EngineRuntime.RegisterResetHook(() => loginResultCallback = null);

    /// <summary>Starts the social SDK if nothing has yet and sends the app-activation event.</summary>
    public static void FBInitAndActivateApp()
    {
        var sdk = PlatformSdks.SocialNetwork;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(sdk.ActivateApp);
    }

    public static void LoginFacebook(Callback<string>? resultCallback) => LoginFacebook(resultCallback, false);

    /// <summary>Logs in with read permissions; the callback gets the access-token text when <paramref name="requireToken"/>, else the user id.</summary>
    public static void LoginFacebook(Callback<string>? resultCallback, bool requireToken)
    {
        loginResultCallback = resultCallback;
        var sdk = PlatformSdks.SocialNetwork;
        if (sdk.IsInitialized)
        {
            LoginStep(sdk, requireToken);
            return;
        }
        Logger.Log(InitLine);
        Initialise(sdk, () =>
        {
            if (sdk.IsInitialized)
            {
                Logger.Log(InitLine + "success");
                sdk.ActivateApp();
                LoginStep(sdk, requireToken);
            }
            else
            {
                Logger.Log(InitLine + "failed");
                Answer(loginResultCallback, "");
            }
        });
    }

    public static void LogoutFacebook()
    {
        var sdk = PlatformSdks.SocialNetwork;
        if (sdk.IsInitialized && sdk.IsLoggedIn)
            sdk.LogOut();
    }

    /// <summary>The target address of the app link that opened the app, or an empty text.</summary>
    public static void GetFacebookAppLinkData(Callback<string>? resultCallback)
    {
        if (resultCallback is null)
            return;
        var sdk = PlatformSdks.SocialNetwork;
        if (sdk.IsInitialized)
            AskAppLink(sdk, resultCallback);
        else
            Initialise(sdk, () => AskAppLink(sdk, resultCallback));
    }

    /// <summary>Sends no invitation on this platform; <paramref name="resultCallback"/> is never called.</summary>
    public static void InviteFacebookFriends(string url, string imgUrl, Callback<string>? resultCallback)
    {
        var sdk = PlatformSdks.SocialNetwork;
        if (!sdk.IsInitialized)
            Initialise(sdk, () => { });
    }

    /// <summary>
    /// Shares the link; the callback gets the SDK's raw result on success only. An address that does not parse
    /// throws before anything is sent.
    /// </summary>
    public static void ShareToFacebook(string contentUrl, string title, string des, string imgUrl, Callback<string>? resultCallback)
    {
        var content = new Uri(contentUrl);
        var picture = string.IsNullOrEmpty(imgUrl) ? null : new Uri(imgUrl);
        PlatformSdks.SocialNetwork.ShareLink(content, title, des, picture, result =>
        {
            if (result is null)
                return;
            Logger.Log(nameof(ShareToFacebook) + " " + result.RawResult);
            if (result.Error.Length == 0 && !result.Cancelled && !string.IsNullOrEmpty(result.RawResult))
                Answer(resultCallback, result.RawResult);
        });
    }

    public static void LoginGooglePlus(Callback<string>? resultCallback) => LoginGooglePlus(resultCallback, false);

    /// <summary>Signs in to games services; the callback gets the server access code when <paramref name="requireAuthCode"/>, else the player id.</summary>
    public static void LoginGooglePlus(Callback<string>? resultCallback, bool requireAuthCode)
    {
        if (resultCallback is null)
            return;
        try
        {
            var sdk = GamesServicesGameInfo.SignInSdk;
            sdk.SetDebugLogging(true);
            if (sdk.IsSignedIn)
            {
                EngineConsole.Log(GamesTag + "authenticated=true");
                DeliverGames(sdk, resultCallback, requireAuthCode);
                return;
            }
            EngineConsole.Log(GamesTag + "authenticated=false");
            sdk.SignIn(status =>
            {
                switch (status)
                {
                    case GamesSignInStatus.Success:
                        EngineConsole.Log(GamesTag + "LOGIN Success");
                        DeliverGames(sdk, resultCallback, requireAuthCode);
                        break;
                    case GamesSignInStatus.Canceled:
                        EngineConsole.Log(GamesTag + "LOGIN Canceled");
                        Answer(resultCallback, "");
                        break;
                    case GamesSignInStatus.InternalError:
                        EngineConsole.Log(GamesTag + "LOGIN InternalError");
                        Answer(resultCallback, "");
                        break;
                    default:
                        Answer(resultCallback, "");
                        break;
                }
            });
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning(GamesTag + "sign-in failed: " + e.Message);
            Answer(resultCallback, "");
        }
    }

    public static void LogoutGooglePlus()
    {
    }

    public static void CleanGooglePlusAccount()
    {
    }

    private static void LoginStep(ISocialNetworkSdk sdk, bool requireToken)
    {
        if (loginResultCallback is null)
            return;
        try
        {
            if (sdk.IsLoggedIn)
                sdk.LogOut();
            Logger.Log(LoginLine);
            sdk.LogInWithReadPermissions(ReadPermissions, result => OnLoginResult(sdk, result, requireToken));
        }
        catch (Exception e)
        {
            Logger.Log("loginInternal 5");
            Logger.LogException(e);
            Deliver(null, requireToken);
        }
    }

    private static void OnLoginResult(ISocialNetworkSdk sdk, SocialLoginResult? result, bool requireToken)
    {
        SocialAccessToken? token;
        try
        {
            Logger.Log(LoginLine + "call back called");
            Logger.Log("loginInternal 1");
            if (result is { AccessToken: not null, Error.Length: 0 })
            {
                Logger.Log("loginInternal 3");
                token = result.AccessToken;
            }
            else
            {
                // The raw result is left out: it may carry a token.
                if (result is not null)
                    Logger.Log("loginInternal 2 token missing: " + (result.AccessToken is null ? "True" : "False") + " error: " + result.Error);
                else
                    Logger.Log("loginInternal 2 result is null");
                token = sdk.CurrentAccessToken;
            }
        }
        catch (Exception e)
        {
            Logger.Log("loginInternal 4");
            Logger.LogException(e);
            token = null;
        }
        Deliver(token, requireToken);
    }

    // The callback is read at delivery: the latest request's, whichever request the answer belongs to.
    private static void Deliver(SocialAccessToken? token, bool requireToken)
    {
        if (token is null)
        {
            Logger.Log("TriggerFBCallback 1");
            Answer(loginResultCallback, "");
            return;
        }
        Logger.Log("TriggerFBCallback 2");
        Answer(loginResultCallback, requireToken ? token.TokenString : token.UserId);
    }

    private static void AskAppLink(ISocialNetworkSdk sdk, Callback<string> resultCallback)
    {
        try
        {
            sdk.GetAppLink(link => Answer(resultCallback, string.IsNullOrEmpty(link?.TargetUrl) ? "" : link.TargetUrl));
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            Answer(resultCallback, "");
        }
    }

    private static void DeliverGames(IGamesSignInSdk sdk, Callback<string> resultCallback, bool requireAuthCode)
    {
        if (!requireAuthCode)
        {
            Answer(resultCallback, sdk.PlayerId ?? "");
            return;
        }
        sdk.RequestServerSideAccess(true, code =>
        {
            // The code itself is never logged.
            EngineConsole.Log(GamesTag + "TransmitTokenInfo: the server-side access request has answered");
            Answer(resultCallback, code ?? "");
        });
    }

    /// <summary>Initialises the SDK; <paramref name="completed"/> runs when it ends, also when the SDK throws.</summary>
    private static void Initialise(ISocialNetworkSdk sdk, Action completed)
    {
        try
        {
            sdk.Init(completed);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            completed();
        }
    }

    // The game's callback runs inside the SDK's completion: what it throws is logged, not passed to the SDK.
    private static void Answer(Callback<string>? callback, string text)
    {
        try
        {
            callback?.Invoke(text);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
    }

    /// <summary>A record the game exchanges with its server; not used here.</summary>
    [Serializable]
    public sealed class JsonObject
    {
        public int act;
        public int err;
        public bool didComplete;
        public bool supportGP;
        public string? ext;
    }
}
