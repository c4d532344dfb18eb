using Zemba.Engine;

/// <summary>
/// The consent facade of the system and the game: caches the accepted flag once per process and applies the
/// player's consent changes. Main thread only.
/// </summary>
public static class DMAHelper
{
    private static bool _needInit = true;

    static DMAHelper() => EngineRuntime.RegisterResetHook(() =>
    {
        _needInit = true;
        Accept = false;
    });

    public static bool Accept { get; private set; }

    public static bool IsGdprUser => DMABridge.IsGdprUser;

    public static void Init()
    {
        if (!_needInit)
            return;
        try
        {
            Accept = DMABridge.Accepted;
        }
        catch (Exception e)
        {
            // Consent that cannot be read was never given.
            Accept = false;
            EngineConsole.LogWarning("Consent could not be read and counts as not accepted: " + e.Message);
        }
        _needInit = false;
    }

    public static void AFSetConsent(bool isGdprUser, bool accept)
    {
        Init();
        DMABridge.AFSetConsent(isGdprUser, accept);
    }

    public static void AFSetGDPR(bool dataUsage, bool personalization)
    {
        Init();
        DMABridge.AFSetGDPR(dataUsage, personalization);
    }

    public static void AFSetNonGDPR()
    {
        Init();
        DMABridge.AFSetNonGDPR();
    }

    public static void FASetConsent(bool isGdprUser, bool accept)
    {
        Init();
        DMABridge.FASetConsent(isGdprUser, accept);
    }

    public static void FASetGDPR(bool analyticsStorage, bool adStorage, bool adUserData, bool adPersonalization)
    {
        Init();
        DMABridge.FASetGDPR(analyticsStorage, adStorage, adUserData, adPersonalization);
    }

    public static void FASetNonGDPR()
    {
        Init();
        DMABridge.FASetNonGDPR();
    }

    /// <summary>The player's consent decision. It never stores the GDPR flag: only the server-list answer does.</summary>
    public static void UpdateConsent(bool isGdprUser, bool accept)
    {
        EngineConsole.Log(DMABridge.Format("UpdateConsent({0}, {1}) Accept={2}", isGdprUser, accept, Accept));
        if (Accept != accept)
        {
            AFSetConsent(isGdprUser, accept);
            FASetConsent(isGdprUser, accept);
            Accept = accept;
            DMABridge.Accepted = accept;
        }
        else if (!isGdprUser)
        {
            AFSetConsent(false, accept);
            FASetConsent(false, accept);
        }
    }
}
