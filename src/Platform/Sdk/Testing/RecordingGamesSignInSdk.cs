/*
 * Answers sign-in and server-access requests inside the call itself, from values a test sets
 * beforehand, after recording the method's name.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingGamesSignInSdk(SdkCallLog log) : RecordingSdk(log, Name), IGamesSignInSdk
{
    public const string Name = "gamesSignIn";

    public Func<GamesSignInIds>? GameInfoSource { get; set; }

    public GamesSignInIds? GameInfo { get; private set; }

    public bool IsSignedIn { get; set; }

    public bool SignInSucceeds { get; set; } = true;

    public string PlayerId { get; set; } = "player-1";

    public string ServerAccessCode { get; set; } = "access-code";

    public void SignIn(Action<bool> done)
    {
        EnsureGameInfo();
        Record(nameof(SignIn));
        // Set before the callback so that it sees the new state; a failed attempt also clears an
        // earlier sign-in.
        IsSignedIn = SignInSucceeds;
        done(SignInSucceeds);
    }

    public void RequestServerSideAccess(Action<string> done)
    {
        EnsureGameInfo();
        Record(nameof(RequestServerSideAccess));
        done(ServerAccessCode);
    }

    /// <summary>
    /// The source is read once, at the first request; without one the ids are empty.
    /// </summary>
    private void EnsureGameInfo() => GameInfo ??= GameInfoSource?.Invoke() ?? new GamesSignInIds("", "");
}
