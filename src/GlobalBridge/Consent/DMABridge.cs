using System.Globalization;
using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// The player's two stored consent flags and their hand-over to the tracking SDKs, in the form each takes.
/// Main thread only.
/// </summary>
public static class DMABridge
{
    public const string GUSR_FLAG = "zmbgdprusr";
    public const string GDPR_FLAG = "zmbgdpracc";

    private static Action<bool, bool>? _afSetConsentGdpr;
    private static Action? _afSetConsentNonGdpr;

    static DMABridge() => EngineRuntime.RegisterResetHook(ResetForTests);

    public static bool IsGdprUser
    {
        get => ReadFlag(GUSR_FLAG);
        set => WriteFlag(GUSR_FLAG, value);
    }

    public static bool Accepted
    {
        get => ReadFlag(GDPR_FLAG);
        set => WriteFlag(GDPR_FLAG, value);
    }

    /// <summary>How a flag is read; tests replace it to make the read fail.</summary>
    internal static Func<string, int, int> ReadPreference { get; set; } = Preferences.GetInt;

    public static void AFSetConsent(bool isGdprUser, bool accept)
    {
        Logger.Log(Format("AFSetConsent({0}, {1})", isGdprUser, accept));
        if (isGdprUser)
            AFSetGDPR(accept, accept);
        else
            AFSetNonGDPR();
    }

    /// <summary>Hands the stored flags to the attribution SDK; a GDPR user who has not accepted gets no call.</summary>
    public static void AFSetConsent()
    {
        var accepted = Accepted;
        var isGdprUser = IsGdprUser;
        if (accepted)
            AFSetConsent(isGdprUser, true);
        else if (!isGdprUser)
            AFSetConsent(false, false);
    }

    public static void AFSetGDPR(bool dataUsage, bool personalization)
    {
        Logger.Log(Format("AFSetGDPR({0}, {1})", dataUsage, personalization));
        _afSetConsentGdpr?.Invoke(dataUsage, personalization);
    }

    public static void AFSetNonGDPR()
    {
        Logger.Log("AFSetNonGDPR");
        _afSetConsentNonGdpr?.Invoke();
    }

    /// <summary>The attribution object's consent action: runs between the SDK's initialisation and its start.</summary>
    public static void AFInit()
    {
        _afSetConsentGdpr ??= (dataUsage, personalization) =>
            PlatformSdks.Attribution.SetConsentData(AttributionConsent.ForGdprUser(dataUsage, personalization));
        _afSetConsentNonGdpr ??= () => PlatformSdks.Attribution.SetConsentData(AttributionConsent.ForNonGdprUser());
        AFSetConsent();
    }

    public static void FASetConsent(bool isGdprUser, bool accept)
    {
        Logger.Log(Format("FASetConsent({0}, {1})", isGdprUser, accept));
        if (isGdprUser)
            FASetGDPR(accept, accept, accept, accept);
        else
            FASetNonGDPR();
    }

    public static void FASetGDPR(bool analyticsStorage, bool adStorage, bool adUserData, bool adPersonalization)
    {
        Logger.Log(Format("FASetGDPR({0}, {1}, {2}, {3})", analyticsStorage, adStorage, adUserData, adPersonalization));
        Tracker_FA.FASet(analyticsStorage, adStorage, adUserData, adPersonalization);
    }

    /// <summary>A non-GDPR user grants all four kinds, whatever the accepted flag says.</summary>
    public static void FASetNonGDPR()
    {
        Logger.Log("FASetNonGDPR");
        Tracker_FA.FASet(true, true, true, true);
    }

    // Only a stored value above 0 is true: missing (-1), 0 and negatives are false.
    private static bool ReadFlag(string key) => ReadPreference(key, -1) > 0;

    private static void WriteFlag(string key, bool value)
    {
        Preferences.SetInt(key, value ? 1 : 0);
        Preferences.Save();
    }

    internal static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void ResetForTests()
    {
        _afSetConsentGdpr = null;
        _afSetConsentNonGdpr = null;
        ReadPreference = Preferences.GetInt;
    }
}
