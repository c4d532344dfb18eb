namespace Zemba.Platform.Sdk;

/// <summary>The games-services sign-in SDK. Its answers come on the main thread.</summary>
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

    /// <summary>The SDK's own debug log lines.</summary>
    void SetDebugLogging(bool enabled);

    /// <summary>Interactive sign-in; the callback gets how it ended.</summary>
    void SignIn(Action<GamesSignInStatus> done);

    string PlayerId { get; }

    /// <summary>A one-time code for the game's server, or null when there is none; never log it.</summary>
    void RequestServerSideAccess(bool forceRefreshToken, Action<string?> done);
}

public sealed record GamesSignInIds(string ApplicationId, string WebClientId);

public enum GamesSignInStatus
{
    Success,
    Canceled,
    InternalError,
    NetworkError,
    DeveloperError,
}
