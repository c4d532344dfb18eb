/*
 * Checks the SDK implementations used on desktop, where no real service answers. The tests make
 * the calls a game would make and expect the answers of an offline device: errors, nobody signed
 * in, and callbacks that still arrive. Some also capture the console to see that keys and ids stay
 * out of it. Most create the SDK directly; the tracking test goes through PlatformSdks.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Desktop;

namespace Zemba.Platform.Tests.Sdk;

[Collection("Engine")]
public sealed class DesktopSdkTests
{
    public DesktopSdkTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Desktop_attribution_hides_its_key_and_id_and_reports_no_conversion_data_offline()
    {
        var sdk = new DesktopAttributionSdk();
        var receiver = new FailureReceiver();
        // Capturing starts before InitSdk, so anything written while the key and id are handed
        // over is seen.
        using var console = EngineConsole.Capture();

        sdk.InitSdk("secret-developer-key", "id123", receiver);
        sdk.StartSdk();
        TestFrames.Step();

        Assert.DoesNotContain(console.Texts, t => t.Contains("secret-developer-key", StringComparison.Ordinal) || t.Contains("id123", StringComparison.Ordinal));
        // Comparing the whole list also shows that the failure is reported once.
        Assert.Equal([DesktopAttributionSdk.OfflineConversionError], receiver.Failures);
        // Two calls must give the same id.
        Assert.Equal(sdk.GetDeviceId(), sdk.GetDeviceId());
    }

    [Fact]
    public void Desktop_social_sdk_answers_as_an_offline_device_with_nobody_logged_in()
    {
        var sdk = new DesktopSocialNetworkSdk();
        var answers = new List<object?>();

        sdk.Init(() => { });
        // All three callbacks add to one list, so the positions below follow the order of the
        // calls: login, app link, share. Reading them without waiting requires each answer to come
        // inside its call.
        sdk.LogInWithReadPermissions(["public_profile"], answers.Add);
        sdk.GetAppLink(answers.Add);
        sdk.ShareLink(new Uri("https://game.example"), "t", "d", null, answers.Add);

        var login = Assert.IsType<SocialLoginResult>(answers[0]);
        Assert.Null(login.AccessToken);
        // A failed login is a result with an error text and no token, not a null result.
        Assert.NotEqual("", login.Error);
        Assert.Null(answers[1]);
        Assert.NotEqual("", Assert.IsType<SocialShareResult>(answers[2]).Error);
        Assert.False(sdk.IsLoggedIn);
        Assert.Null(sdk.CurrentAccessToken);
    }

    [Fact]
    public void Desktop_games_sign_in_fails_as_offline_and_has_no_access_code()
    {
        var sdk = new DesktopGamesSignInSdk();
        GamesSignInStatus? status = null;
        // Starting from a text tells a callback that answered null from one that was not called.
        var code = "unset";

        sdk.SignIn(s => status = s);
        sdk.RequestServerSideAccess(true, c => code = c);

        Assert.Equal(GamesSignInStatus.NetworkError, status);
        Assert.Null(code);
        Assert.False(sdk.IsSignedIn);
    }

    [Fact]
    public async Task Desktop_analytics_finds_its_dependencies_and_answers_an_instance_id()
    {
        var sdk = new DesktopAnalyticsSdk();

        Assert.Equal(DependencyStatus.Available, await sdk.CheckAndFixDependenciesAsync());
        Assert.False(string.IsNullOrEmpty(await sdk.GetAnalyticsInstanceIdAsync()));
    }

    [Fact]
    public void Desktop_games_sign_in_reads_its_ids_at_first_initialisation_not_when_given_the_source()
    {
        var sdk = new DesktopGamesSignInSdk();
        var applicationId = "first";
        // The lambda captures the variable and not its value, so it returns whatever applicationId
        // holds when it is run.
        sdk.GameInfoSource = () => new GamesSignInIds(applicationId, "web-client-9");
        // Changed after the source was given; seeing this value later proves that the ids were
        // read during SignIn.
        applicationId = "app-at-init";
        using var console = EngineConsole.Capture();

        sdk.SignIn(_ => { });

        Assert.Equal(new GamesSignInIds("app-at-init", "web-client-9"), sdk.GameInfo);
        Assert.False(sdk.IsSignedIn);
        Assert.DoesNotContain(console.Texts, t => t.Contains("app-at-init", StringComparison.Ordinal) || t.Contains("web-client-9", StringComparison.Ordinal));
    }

    [Fact]
    public void Desktop_support_desk_answers_its_initialisation_as_offline_from_another_thread()
    {
        var sdk = new DesktopSupportDeskSdk();
        // A tuple is one reference, so the text and the thread id are published together by a
        // single volatile write.
        Tuple<string, int>? answered = null;

        sdk.Initialize("desk.example.invalid", "app-7", "en");
        // Registered after Initialize, so the answer must still reach a listener that comes late.
        sdk.RegisterAsyncEventListener(SupportDeskEvent.Initialization, answer => Volatile.Write(ref answered, Tuple.Create(answer, Environment.CurrentManagedThreadId)));

        // The caller waits blocked, so an answer on its own thread could only have come inside the call.
        var caller = Environment.CurrentManagedThreadId;
        // The ten seconds are an upper limit; the wait ends as soon as the answer is seen.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref answered) is not null, TimeSpan.FromSeconds(10)));
        var (json, thread) = answered!;
        Assert.Equal(DesktopSupportDeskSdk.OfflineInitializationAnswer, json);
        Assert.NotEqual(caller, thread);
        Assert.False(string.IsNullOrEmpty(sdk.GetSdkVersion()));
    }

    [Fact]
    public void Desktop_social_sdk_initialises_from_its_configuration_and_completes()
    {
        var sdk = new DesktopSocialNetworkSdk();
        var completed = false;

        // The callback copies IsInitialized, so the final check needs both a completion and a flag
        // set before it.
        sdk.Init(() => completed = sdk.IsInitialized);
        sdk.ActivateApp();

        Assert.True(completed);
    }

    [Fact]
    public void Tracking_authorisation_is_restricted_on_this_platform()
    {
        // The status is read right after the request, so it must be settled without a frame or a
        // wait.
        PlatformSdks.TrackingAuthorization.RequestAuthorization();

        Assert.Equal(AppTrackingState.Restricted, PlatformSdks.TrackingAuthorization.Status);
    }

    /// <summary>
    /// Keeps conversion failures, the one callback checked here, and ignores the others.
    /// </summary>
    private sealed class FailureReceiver : IConversionDataReceiver
    {
        public List<string> Failures { get; } = [];

        public void onConversionDataSuccess(string conversionData) { }

        public void onConversionDataFail(string error) => Failures.Add(error);

        public void onAppOpenAttribution(string attributionData) { }

        public void onAppOpenAttributionFailure(string error) { }
    }
}
