namespace Zemba.Platform.Sdk;

/// <summary>The games-services sign-in SDK.</summary>
public interface IGamesSignInSdk
{
    /// <summary>
    /// Where the SDK reads its ids when it first initialises its game information; read at that moment,
    /// not when it is set.
    /// </summary>
    Func<GamesSignInIds>? GameInfoSource { get; set; }

    /// <summary>The ids the SDK initialised with, or null before the first initialisation.</summary>
    GamesSignInIds? GameInfo { get; }

    bool IsSignedIn { get; }

    /// <summary>Interactive sign-in; the callback tells whether it succeeded.</summary>
    void SignIn(Action<bool> done);

    string PlayerId { get; }

    /// <summary>A one-time code for the game's server; never log it.</summary>
    void RequestServerSideAccess(Action<string> done);
}

public sealed record GamesSignInIds(string ApplicationId, string WebClientId);
