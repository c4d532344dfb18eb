/*
 * Stands in for the games sign-in SDK: requests are logged and answered at once from values the
 * test sets. Sign-in and server access both fetch the game's ids first.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingGamesSignInSdk(SdkCallLog log) : RecordingSdk(log, Name), IGamesSignInSdk
{
    public const string Name = "gamesSignIn";

    public Func<GamesSignInIds>? GameInfoSource { get; set; }

    public GamesSignInIds? GameInfo { get; private set; }

    public bool IsSignedIn { get; set; }

    public bool DebugLogging { get; private set; }

    /// <summary>How the next interactive sign-in ends; success also signs the player in.</summary>
    public GamesSignInStatus SignInStatus { get; set; } = GamesSignInStatus.Success;

    public string PlayerId { get; set; } = "player-1";

    /// <summary>What the server-side access request answers; null for no code.</summary>
    public string? ServerAccessCode { get; set; } = "access-code";

    public void SetDebugLogging(bool enabled)
    {
        Record(nameof(SetDebugLogging), enabled);
        DebugLogging = enabled;
    }

    public void SignIn(Action<GamesSignInStatus> done)
    {
        EnsureGameInfo();
        Record(nameof(SignIn));
        // Set before the callback, so the callback already sees the new state. A status other than
        // Success also clears an earlier sign-in.
        IsSignedIn = SignInStatus == GamesSignInStatus.Success;
        done(SignInStatus);
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string?> done)
    {
        EnsureGameInfo();
        Record(nameof(RequestServerSideAccess), forceRefreshToken);
        done(ServerAccessCode);
    }

    /// <summary>
    /// Asks the source once and keeps its result; replacing GameInfoSource afterwards has no
    /// effect. With no source, or a null result, blank ids are stored.
    /// </summary>
    private void EnsureGameInfo() => GameInfo ??= GameInfoSource?.Invoke() ?? new GamesSignInIds("", "");
}
