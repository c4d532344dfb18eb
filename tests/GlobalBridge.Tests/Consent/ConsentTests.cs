using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.Consent;

[Collection("Engine")]
public sealed class ConsentTests
{
    private static readonly ConsentStatus[] AllGranted = [ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted];
    private static readonly ConsentStatus[] AllDenied = [ConsentStatus.Denied, ConsentStatus.Denied, ConsentStatus.Denied, ConsentStatus.Denied];

    private readonly SdkFakes _sdks;

    public ConsentTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void Only_a_stored_flag_above_zero_reads_true(int? stored, bool expected)
    {
        if (stored is { } value)
        {
            Preferences.SetInt(DMABridge.GUSR_FLAG, value);
            Preferences.SetInt(DMABridge.GDPR_FLAG, value);
        }

        Assert.Equal(expected, DMABridge.IsGdprUser);
        Assert.Equal(expected, DMABridge.Accepted);
    }

    public static TheoryData<bool?, bool?, AttributionConsent?, ConsentStatus[]> StartUps => new()
    {
        // Fresh install: nothing stored.
        { null, null, AttributionConsent.ForNonGdprUser(), AllGranted },
        { true, false, null, AllDenied },
        { true, true, AttributionConsent.ForGdprUser(true, true), AllGranted },
        { false, false, AttributionConsent.ForNonGdprUser(), AllGranted },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Start_up_hands_the_stored_flags_to_both_sdks(bool? gdprUser, bool? accepted, AttributionConsent? attribution, ConsentStatus[] analytics)
    {
        if (gdprUser is { } g)
            DMABridge.IsGdprUser = g;
        if (accepted is { } a)
            DMABridge.Accepted = a;

        StartBothSdks();

        Assert.Equal(attribution is null ? [] : [attribution], _sdks.Attribution.CallsOf("SetConsentData").Select(c => (AttributionConsent)c.Args[0]!));
        var consent = Assert.Single(_sdks.Analytics.Consents);
        Assert.Equal([ConsentType.AnalyticsStorage, ConsentType.AdStorage, ConsentType.AdUserData, ConsentType.AdPersonalization], consent.Select(p => p.Key));
        Assert.Equal(analytics, consent.Select(p => p.Value));
    }

    [Fact]
    public void Consent_reaches_the_attribution_sdk_between_its_initialisation_and_its_start()
    {
        StartBothSdks();

        var names = _sdks.Log.Names.ToList();
        var consent = names.IndexOf("attribution.SetConsentData");
        Assert.True(names.IndexOf("attribution.InitSdk") < consent && consent < names.IndexOf("attribution.StartSdk"), string.Join(", ", names));
    }

    [Fact]
    public void A_consent_read_that_fails_counts_as_not_accepted()
    {
        DMABridge.ReadPreference = (_, _) => throw new IOException("disk gone");

        DMAHelper.Init();

        Assert.False(DMAHelper.Accept);
    }

    [Fact]
    public void Update_with_no_change_for_a_gdpr_user_sends_and_stores_nothing()
    {
        DMABridge.Accepted = true;
        StartBothSdks();
        _sdks.Log.Clear();

        DMAHelper.UpdateConsent(true, true);

        Assert.Empty(_sdks.Log.Calls);
    }

    [Fact]
    public void Update_with_no_change_for_a_non_gdpr_user_sends_the_non_gdpr_consent_again_and_stores_nothing()
    {
        StartBothSdks();
        _sdks.Log.Clear();

        DMAHelper.UpdateConsent(false, false);

        Assert.Equal([AttributionConsent.ForNonGdprUser()], _sdks.Attribution.CallsOf("SetConsentData").Select(c => c.Args[0]));
        Assert.Equal(AllGranted, Assert.Single(_sdks.Analytics.Consents).Select(p => p.Value));
        Assert.False(Preferences.HasKey(DMABridge.GDPR_FLAG));
    }

    [Fact]
    public void Withdrawn_consent_of_a_gdpr_user_is_sent_cached_and_stored_as_zero()
    {
        DMABridge.IsGdprUser = true;
        DMABridge.Accepted = true;
        StartBothSdks();
        _sdks.Log.Clear();

        DMAHelper.UpdateConsent(true, false);

        Assert.Equal([AttributionConsent.ForGdprUser(false, false)], _sdks.Attribution.CallsOf("SetConsentData").Select(c => c.Args[0]));
        Assert.Equal(AllDenied, Assert.Single(_sdks.Analytics.Consents).Select(p => p.Value));
        Assert.False(DMAHelper.Accept);
        Assert.Equal(0, Preferences.GetInt(DMABridge.GDPR_FLAG, -1));
    }

    [Fact]
    public void Update_before_init_compares_against_false_and_never_stores_the_gdpr_flag()
    {
        Preferences.SetInt(DMABridge.GDPR_FLAG, 1);
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();

        DMAHelper.UpdateConsent(true, true);

        // The stored acceptance was not cached yet, so this counts as a change and is handed on.
        Assert.True(console.Contains("UpdateConsent(True, True) Accept=False"));
        Assert.True(console.Contains("AFSetConsent(True, True)"));
        Assert.True(console.Contains("FASetConsent(True, True)"));
        Assert.True(DMAHelper.Accept);
        Assert.False(Preferences.HasKey(DMABridge.GUSR_FLAG));
    }

    // The launcher's order: consent cache, attribution object with the consent action, analytics check.
    private static void StartBothSdks()
    {
        DMAHelper.Init();
        var host = new SceneObject("host").AddComponent<Host>();
        host.Owner.AddComponent<AppsFlyerObjectScript>().Init(DMABridge.AFInit);
        Tracker_FA.InitFirebase(host);
        Assert.True(TestFrames.StepUntil(() => Tracker_FA.InstanceIdQueryFinished, 10));
    }

    private sealed class Host : Component;
}
