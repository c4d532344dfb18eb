/*
 * Follows two stored consent flags from DMABridge through DMAHelper to an attribution SDK and an
 * analytics SDK, both replaced by fakes that record their calls. Stored flags have to be written
 * before StartBothSdks, because DMAHelper.Init caches the acceptance that later steps work from.
 * The start-up tests then read what the fakes recorded. The update tests empty the log after
 * start-up, so that only the calls made by UpdateConsent are left to compare.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.Consent;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because the
/// flags, the consent cache and the engine are static state.
/// </summary>
[Collection("Engine")]
public sealed class ConsentTests
{
    /// <summary>
    /// Both arrays follow the order asserted below for the keys: analytics storage, ad storage, ad
    /// user data, ad personalization.
    /// </summary>
    private static readonly ConsentStatus[] AllGranted = [ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted, ConsentStatus.Granted];
    private static readonly ConsentStatus[] AllDenied = [ConsentStatus.Denied, ConsentStatus.Denied, ConsentStatus.Denied, ConsentStatus.Denied];

    private readonly SdkFakes _sdks;

    public ConsentTests()
    {
        // xUnit builds a new instance for every data row, so a flag stored by one row is not there
        // for the next. The fresh-install row depends on that.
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
        // The null row writes nothing and so covers the missing key, while the 0 row covers a key
        // that exists and holds zero.
        if (stored is { } value)
        {
            Preferences.SetInt(DMABridge.GUSR_FLAG, value);
            Preferences.SetInt(DMABridge.GDPR_FLAG, value);
        }

        Assert.Equal(expected, DMABridge.IsGdprUser);
        Assert.Equal(expected, DMABridge.Accepted);
    }

    /// <summary>
    /// Columns are the stored GDPR flag, the stored acceptance, the expected attribution consent
    /// and the expected analytics values. A null consent means no call at all: a GDPR user who has
    /// not accepted gives the attribution SDK nothing, yet analytics still gets four denials.
    /// </summary>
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
        // Null leaves the key absent, which is a different case from storing false.
        if (gdprUser is { } g)
            DMABridge.IsGdprUser = g;
        if (accepted is { } a)
            DMABridge.Accepted = a;

        StartBothSdks();

        Assert.Equal(attribution is null ? [] : [attribution], _sdks.Attribution.CallsOf("SetConsentData").Select(c => (AttributionConsent)c.Args[0]!));
        // Single also fails on a second hand-over, so analytics must be told exactly once per
        // start.
        var consent = Assert.Single(_sdks.Analytics.Consents);
        Assert.Equal([ConsentType.AnalyticsStorage, ConsentType.AdStorage, ConsentType.AdUserData, ConsentType.AdPersonalization], consent.Select(p => p.Key));
        Assert.Equal(analytics, consent.Select(p => p.Value));
    }

    [Fact]
    public void On_a_fresh_install_consent_reaches_the_attribution_sdk_between_its_initialisation_and_its_start()
    {
        StartBothSdks();

        // Both fakes write to one log, so this pins the order across the SDKs as well as within
        // each. The last entry is there in time because StartBothSdks waits for the instance id
        // query.
        Assert.Equal(
        [
            "attribution.SetIsDebug", "attribution.SetHost", "attribution.InitSdk", "attribution.SetConsentData", "attribution.StartSdk",
            "analytics.CheckAndFixDependenciesAsync", "analytics.SetConsent", "analytics.GetAnalyticsInstanceIdAsync",
        ], _sdks.Log.Names);
    }

    [Fact]
    public void A_consent_read_that_fails_counts_as_not_accepted()
    {
        // Makes the read inside Init fail. Init must swallow the exception and leave the
        // acceptance false.
        DMABridge.ReadPreference = (_, _) => throw new IOException("disk gone");

        DMAHelper.Init();

        Assert.False(DMAHelper.Accept);
    }

    /// <summary>
    /// For a GDPR user, consent is handed on only if accept differs from the cached value; for
    /// other users it is handed on even when unchanged. The flag is written only on a change:
    /// cached true with accept false stores 0, whereas cached false with accept false leaves the
    /// key absent, read as -1.
    /// </summary>
    public static TheoryData<bool, bool, bool, AttributionConsent?, ConsentStatus[]?, int> Updates => new()
    {
        // cached accept, isGdprUser, accept -> attribution consent, analytics consent, stored "zmbgdpracc" (-1: not written)
        { true, true, true, null, null, 1 },
        { false, true, false, null, null, -1 },
        { false, false, false, AttributionConsent.ForNonGdprUser(), AllGranted, -1 },
        { true, false, true, AttributionConsent.ForNonGdprUser(), AllGranted, 1 },
        { true, true, false, AttributionConsent.ForGdprUser(false, false), AllDenied, 0 },
        { false, true, true, AttributionConsent.ForGdprUser(true, true), AllGranted, 1 },
        { false, false, true, AttributionConsent.ForNonGdprUser(), AllGranted, 1 },
        { true, false, false, AttributionConsent.ForNonGdprUser(), AllGranted, 0 },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void Update_consent_hands_a_change_to_both_sdks_and_stores_only_the_accepted_flag(
        bool cached, bool isGdprUser, bool accept, AttributionConsent? attribution, ConsentStatus[]? analytics, int stored)
    {
        // Has to precede the start, since Init is what copies the stored value into the cache.
        if (cached)
            DMABridge.Accepted = true;
        StartBothSdks();
        // Drops the SetConsentData and SetConsent calls of the start-up, which would otherwise be
        // counted as results of the update.
        _sdks.Log.Clear();

        DMAHelper.UpdateConsent(isGdprUser, accept);

        Assert.Equal(attribution is null ? [] : [attribution], _sdks.Attribution.CallsOf("SetConsentData").Select(c => c.Args[0]));
        Assert.Equal(analytics is null ? [] : [analytics], _sdks.Analytics.Consents.Select(c => c.Select(p => p.Value).ToArray()));
        // The default of -1 tells a flag that was never written from a stored 0.
        Assert.Equal(stored, Preferences.GetInt(DMABridge.GDPR_FLAG, -1));
        Assert.Equal(cached != accept ? accept : cached, DMAHelper.Accept);
        Assert.False(Preferences.HasKey(DMABridge.GUSR_FLAG));
    }

    [Fact]
    public void Update_before_init_compares_against_false_and_never_stores_the_gdpr_flag()
    {
        // Stored directly and without a later Init, so the cache still says false while the
        // preference says 1.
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
        // Init goes first so that the stored acceptance is cached by the time AFInit and the
        // analytics check use it.
        DMAHelper.Init();
        var host = new SceneObject("host").AddComponent<Host>();
        host.Owner.AddComponent<AppsFlyerObjectScript>().Init(DMABridge.AFInit);
        Tracker_FA.InitFirebase(host);
        // The analytics steps complete over several frames, so they are stepped here; a query
        // still open after 10 frames fails the test.
        Assert.True(TestFrames.StepUntil(() => Tracker_FA.InstanceIdQueryFinished, 10));
    }

    /// <summary>
    /// Empty on purpose: it gives InitFirebase a component to run on and the attribution script a
    /// scene object to join.
    /// </summary>
    private sealed class Host : Component;
}
