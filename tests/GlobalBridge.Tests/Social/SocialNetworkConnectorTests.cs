/*
 * Checks how SocialNetworkConnector turns what the social and games sign-in SDKs report into the
 * text a game callback gets. The constructor resets the engine, installs recording fakes and turns
 * debug logging on. A test sets the fake's state, makes its call and compares the collected
 * answers, the console or the call log, which keeps the order of calls. HoldInit and HoldLogin
 * keep an SDK answer back until the matching Complete call, so that a test can act between request
 * and answer. A failed login gives an empty text, or the user id of a token the SDK still holds,
 * and no exception.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.NativeBridge;

[Collection("Engine")]
public sealed class SocialNetworkConnectorTests
{
    private readonly SdkFakes _sdks;

    public SocialNetworkConnectorTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
        Logger.SetDebug(true);
    }

    private RecordingSocialNetworkSdk Social => _sdks.SocialNetwork;

    private RecordingGamesSignInSdk Games => _sdks.GamesSignIn;

    [Theory]
    [InlineData(true, true, new[] { "socialNetwork.ActivateApp" })]
    [InlineData(false, true, new[] { "socialNetwork.Init", "socialNetwork.ActivateApp" })]
    [InlineData(false, false, new[] { "socialNetwork.Init", "socialNetwork.ActivateApp" })]
    public void Start_initialises_only_an_uninitialised_sdk_and_activates_the_app_whatever_the_outcome(bool initialised, bool initSucceeds, string[] calls)
    {
        _sdks.SocialNetwork.IsInitialized = initialised;
        _sdks.SocialNetwork.InitSucceeds = initSucceeds;

        SocialNetworkConnector.FBInitAndActivateApp();

        Assert.Equal(calls, _sdks.Log.Names);
        // In the first row Init never runs and the flag is still the one set above. In the third
        // Init did run and left it false, yet the app was activated.
        Assert.Equal(initSucceeds, _sdks.SocialNetwork.IsInitialized);
    }

    [Fact]
    public void Activation_waits_for_the_initialisation_to_complete()
    {
        _sdks.SocialNetwork.HoldInit = true;

        SocialNetworkConnector.FBInitAndActivateApp();
        // Init has been called but has not completed. A second name here would mean that
        // activation does not wait for it.
        Assert.Equal(["socialNetwork.Init"], _sdks.Log.Names);

        _sdks.SocialNetwork.CompleteInit();
        Assert.Equal(["socialNetwork.Init", "socialNetwork.ActivateApp"], _sdks.Log.Names);
    }

    [Theory]
    [InlineData(false, "user-1")]
    [InlineData(true, "token-text-1")]
    public void Login_answers_the_user_id_or_with_require_token_the_token_text(bool requireToken, string expected)
    {
        Social.IsInitialized = true;
        var answers = new List<string>();

        SocialNetworkConnector.LoginFacebook(answers.Add, requireToken);

        Assert.Equal([expected], answers);
        // Both rows ask for the same single permission: requireToken changes which part of the
        // token is answered, not what is requested.
        Assert.Equal(["public_profile"], Social.CallsOf(nameof(ISocialNetworkSdk.LogInWithReadPermissions)).Single().Args);
    }

    [Fact]
    public void Login_of_a_logged_in_player_logs_out_first()
    {
        Social.IsInitialized = true;
        Social.IsLoggedIn = true;

        SocialNetworkConnector.LoginFacebook(_ => { });

        // The order keeps the logout from ending the new session. Init is absent because the SDK
        // was ready.
        Assert.Equal(["socialNetwork.LogOut", "socialNetwork.LogInWithReadPermissions"], _sdks.Log.Names);
    }

    [Fact]
    public void Login_on_an_uninitialised_sdk_initialises_activates_then_logs_in()
    {
        var answers = new List<string>();

        SocialNetworkConnector.LoginFacebook(answers.Add);

        // IsInitialized was left unset, so one login call has to run the whole chain. The log
        // shows that the login request waits until the app is activated.
        Assert.Equal(["socialNetwork.Init", "socialNetwork.ActivateApp", "socialNetwork.LogInWithReadPermissions"], _sdks.Log.Names);
        Assert.Equal(["user-1"], answers);
    }

    [Fact]
    public void Every_answer_after_a_second_login_goes_to_the_second_callback()
    {
        Social.IsInitialized = true;
        // Keeps both requests open together, so that the second login arrives before the first is
        // answered.
        Social.HoldLogin = true;
        var first = new List<string>();
        var second = new List<string>();
        SocialNetworkConnector.LoginFacebook(first.Add);
        SocialNetworkConnector.LoginFacebook(second.Add, true);

        // The first completion belongs to the first login. The connector answers through the
        // callback of the latest login, so the first caller hears nothing at all.
        Social.CompleteLogin(SocialLoginResult.LoggedIn(new SocialAccessToken("token-A", "user-A")));
        Social.CompleteLogin(SocialLoginResult.LoggedIn(new SocialAccessToken("token-B", "user-B")));

        Assert.Empty(first);
        // Each answer keeps the choice of the request it belongs to: the first asked for the user id.
        Assert.Equal(["user-A", "token-B"], second);
    }

    /// <summary>
    /// Each row holds the result delivered, the token the SDK holds at that moment and the expected
    /// answer. A missing result counts as a failure, and so does the fourth row, where an error
    /// outweighs the token that came with it. The last row answers the held user id, not the held
    /// token, because the login did not ask for the token text.
    /// </summary>
    public static TheoryData<SocialLoginResult?, SocialAccessToken?, string> FailedLogins => new()
    {
        { SocialLoginResult.Failed("denied"), null, "" },
        { SocialLoginResult.CancelledByPlayer(), null, "" },
        { null, null, "" },
        { new SocialLoginResult(new SocialAccessToken("t", "u"), "expired", false, "{}"), null, "" },
        { SocialLoginResult.Failed("denied"), new SocialAccessToken("held-token", "held-user"), "held-user" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void Failed_login_answers_the_token_the_sdk_still_holds_or_an_empty_text(SocialLoginResult? result, SocialAccessToken? held, string expected)
    {
        Social.IsInitialized = true;
        Social.HoldLogin = true;
        var answers = new List<string>();
        SocialNetworkConnector.LoginFacebook(answers.Add);

        // Set after the login has started, so the connector has to look for a held token when the
        // result arrives. One read at the start would be null and the last row would fail.
        Social.CurrentAccessToken = held;
        Social.CompleteLogin(result);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void Failed_login_logs_the_missing_token_and_error_but_never_the_raw_result()
    {
        Social.IsInitialized = true;
        // The same secret stands in the token and in the raw JSON, so a log line that prints
        // either one is caught.
        Social.LoginResult = new SocialLoginResult(new SocialAccessToken("secret-token-text", "u"), "session expired", false,
            "{\"access_token\":\"secret-token-text\"}");
        using var console = EngineConsole.Capture();

        SocialNetworkConnector.LoginFacebook(_ => { });

        // The token is present, hence False: the error alone made this login fail.
        Assert.Contains("loginInternal 2 token missing: False error: session expired", console.Texts);
        Assert.DoesNotContain(console.Texts, t => t.Contains("secret-token-text", StringComparison.Ordinal));
    }

    /// <summary>
    /// An SDK that reports a failure and one that throws must look the same to the caller: one
    /// empty answer, the same console line and no login request.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_or_throwing_initialisation_answers_the_login_with_an_empty_text(bool throws)
    {
        Social.InitSucceeds = false;
        if (throws)
            Social.ThrowOn(nameof(ISocialNetworkSdk.Init));
        var answers = new List<string>();
        using var console = EngineConsole.Capture();

        SocialNetworkConnector.LoginFacebook(answers.Add);

        Assert.Equal([""], answers);
        Assert.Contains("Initialize facebook failed", console.Texts);
        Assert.Empty(Social.CallsOf(nameof(ISocialNetworkSdk.LogInWithReadPermissions)));
    }

    [Fact]
    public void Login_that_cannot_start_answers_an_empty_text()
    {
        Social.IsInitialized = true;
        // The request itself throws, so no result will come from the SDK. The connector has to
        // answer in its place, or the caller would wait for ever.
        Social.ThrowOn(nameof(ISocialNetworkSdk.LogInWithReadPermissions));
        var answers = new List<string>();
        using var console = EngineConsole.Capture();

        SocialNetworkConnector.LoginFacebook(answers.Add);

        Assert.Equal([""], answers);
        Assert.Contains("loginInternal 5", console.Texts);
    }

    [Fact]
    public void A_throwing_game_callback_does_not_reach_the_sdk()
    {
        Social.IsInitialized = true;

        // The fake answers during this call, so the callback throws inside it. The test passes
        // only if that exception is stopped before it gets back here. The check below also shows
        // that the login is not tried again.
        SocialNetworkConnector.LoginFacebook(_ => throw new InvalidOperationException("game bug"));

        Assert.Single(Social.CallsOf(nameof(ISocialNetworkSdk.LogInWithReadPermissions)));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Logout_only_logs_out_an_initialised_logged_in_sdk(bool initialised, bool loggedIn, bool loggedOut)
    {
        Social.IsInitialized = initialised;
        Social.IsLoggedIn = loggedIn;

        SocialNetworkConnector.LogoutFacebook();

        // The last row fails on two logouts as well as on none.
        Assert.Equal(loggedOut, Social.CallsOf(nameof(ISocialNetworkSdk.LogOut)).Count == 1);
    }

    /// <summary>
    /// A missing link and a link with an empty target give the same answer, so a caller cannot tell
    /// them apart.
    /// </summary>
    public static TheoryData<SocialAppLink?, string> AppLinks => new()
    {
        { new SocialAppLink("https://game.example/invite?c=7"), "https://game.example/invite?c=7" },
        { new SocialAppLink(""), "" },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(AppLinks))]
    public void App_link_answers_its_target_or_an_empty_text(SocialAppLink? link, string expected)
    {
        Social.IsInitialized = true;
        Social.AppLink = link;
        var answers = new List<string>();

        SocialNetworkConnector.GetFacebookAppLinkData(answers.Add);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void App_link_is_still_asked_after_a_failed_initialisation_and_without_a_callback_nothing_happens()
    {
        // The callback is checked before anything else: without one not even Init is called.
        SocialNetworkConnector.GetFacebookAppLinkData(null);
        Assert.Empty(_sdks.Log.Names);

        // A login gives up when Init fails, but the link is asked for all the same. No link is set
        // on the fake, so the answer is empty.
        Social.InitSucceeds = false;
        var answers = new List<string>();
        SocialNetworkConnector.GetFacebookAppLinkData(answers.Add);

        Assert.Equal(["socialNetwork.Init", "socialNetwork.GetAppLink"], _sdks.Log.Names);
        Assert.Equal([""], answers);
    }

    [Fact]
    public void Invitation_initialises_the_sdk_and_never_calls_back()
    {
        var answers = new List<string>();

        SocialNetworkConnector.InviteFacebookFriends("https://game.example", "https://game.example/i.png", answers.Add);

        // No invitation reaches the SDK, and activation does not follow Init as it does at start
        // or login. Callers must not wait for the callback.
        Assert.Equal(["socialNetwork.Init"], _sdks.Log.Names);
        Assert.Empty(answers);
    }

    /// <summary>
    /// An empty array means that the callback is not called at all. That differs from a login,
    /// where a failure is answered with an empty text, so a caller of the share gets no sign of a
    /// cancelled or failed one.
    /// </summary>
    public static TheoryData<SocialShareResult?, string[]> Shares => new()
    {
        { SocialShareResult.Shared("post-9"), ["{\"postId\":\"post-9\"}"] },
        { SocialShareResult.CancelledByPlayer(), [] },
        { SocialShareResult.Failed("no network"), [] },
        { new SocialShareResult("", false, ""), [] },
        { null, [] },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Share_calls_back_with_the_raw_result_only_after_a_successful_share(SocialShareResult? result, string[] expected)
    {
        Social.ShareResult = result;
        var answers = new List<string>();

        SocialNetworkConnector.ShareToFacebook("https://game.example/s", "title", "text", "", answers.Add);

        Assert.Equal(expected, answers);
        var call = Social.CallsOf(nameof(ISocialNetworkSdk.ShareLink)).Single();
        // The page address arrives parsed as a Uri, and the empty picture address arrives as null.
        // The request is the same in every row, since only the result differs.
        Assert.Equal([new Uri("https://game.example/s"), "title", "text", null], call.Args);
    }

    [Fact]
    public void Share_with_an_address_that_does_not_parse_throws_before_anything_is_sent()
    {
        // Only the picture address is bad here. It is parsed before the first SDK call, so the
        // caller gets the exception and the log stays empty.
        Assert.Throws<UriFormatException>(() => SocialNetworkConnector.ShareToFacebook("https://game.example/s", "t", "d", "not an address", _ => { }));
        Assert.Empty(_sdks.Log.Names);
    }

    [Fact]
    public void Games_login_without_a_callback_does_nothing_not_even_the_debug_switch()
    {
        SocialNetworkConnector.LoginGooglePlus(null, true);

        Assert.Empty(_sdks.Log.Names);
    }

    [Fact]
    public void Games_login_of_a_signed_in_player_answers_at_once_without_the_interactive_sign_in()
    {
        Games.IsSignedIn = true;
        var answers = new List<string>();

        SocialNetworkConnector.LoginGooglePlus(answers.Add);

        Assert.Equal(["player-1"], answers);
        // SignIn is missing from the log because the player id is already there to be read. The
        // debug switch is set before that is found out.
        Assert.Equal(["gamesSignIn.SetDebugLogging"], _sdks.Log.Names);
        Assert.True(Games.DebugLogging);
    }

    [Theory]
    [InlineData(GamesSignInStatus.Success, "player-1", "LOGIN Success")]
    [InlineData(GamesSignInStatus.Canceled, "", "LOGIN Canceled")]
    [InlineData(GamesSignInStatus.InternalError, "", "LOGIN InternalError")]
    [InlineData(GamesSignInStatus.NetworkError, "", null)]
    public void Games_sign_in_status_decides_the_answer(GamesSignInStatus status, string expected, string? line)
    {
        Games.SignInStatus = status;
        var answers = new List<string>();
        using var console = EngineConsole.Capture();

        SocialNetworkConnector.LoginGooglePlus(answers.Add);

        Assert.Equal([expected], answers);
        // The line is matched by its end, because the logger puts a prefix closing with a bracket
        // and a space before the message.
        Assert.Equal(line is not null, console.Texts.Any(t => t.EndsWith("] " + line, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("one-time-code-42", "one-time-code-42")]
    [InlineData(null, "")]
    public void Games_login_with_auth_code_forces_a_refresh_answers_the_code_and_never_logs_it(string? code, string expected)
    {
        Games.ServerAccessCode = code;
        var answers = new List<string>();
        using var console = EngineConsole.Capture();

        SocialNetworkConnector.LoginGooglePlus(answers.Add, true);

        Assert.Equal([expected], answers);
        // The one argument is the forced refresh. The code takes the place of the player id as the
        // answer, and a missing code becomes an empty text.
        Assert.Equal([true], Games.CallsOf(nameof(IGamesSignInSdk.RequestServerSideAccess)).Single().Args);
        // Shows that the step handling the code did write to the console, so the next check does
        // not pass merely because nothing was logged.
        Assert.Contains(console.Texts, t => t.Contains("TransmitTokenInfo", StringComparison.Ordinal));
        Assert.DoesNotContain(console.Texts, t => t.Contains("one-time-code-42", StringComparison.Ordinal));
    }

    [Fact]
    public void Games_sdk_that_throws_answers_an_empty_text()
    {
        Games.ThrowOn(nameof(IGamesSignInSdk.SignIn));
        var answers = new List<string>();

        SocialNetworkConnector.LoginGooglePlus(answers.Add);

        Assert.Equal([""], answers);
    }

    [Fact]
    public void Game_center_signature_login_answers_the_empty_record_json()
    {
        var answers = new List<(string, string)>();
        using var console = EngineConsole.Capture();

        SocialNetworkConnector_Split.LoginGameCenterWithVerificationSignature((a, b) => answers.Add((a, b)), true);
        // Without a callback the steps end at 1 instead of 8, and nothing is added to the answers.
        SocialNetworkConnector_Split.LoginGameCenterWithVerificationSignature(null, false);

        // The first text is empty and the second is a record with nothing filled in: its texts are
        // empty, not null, and the timestamp is 0.
        Assert.Equal([("", """{"PublicKeyUrl":"","Signature":"","Salt":"","Timestamp":0,"Error":"","PlayerId":"","TeamPlayerId":"","GamePlayerId":""}""")], answers);
        Assert.Equal(["LoginGameCenterWithVerificationSignature 0 useFetchApi = True", "LoginGameCenterWithVerificationSignature 8",
            "LoginGameCenterWithVerificationSignature 0 useFetchApi = False", "LoginGameCenterWithVerificationSignature 1"], console.Texts);
        Assert.False(SocialNetworkConnector_Split.IsLoggin());
    }
}
