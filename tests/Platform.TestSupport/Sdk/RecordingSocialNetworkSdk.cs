/*
 * Plays the social network SDK in tests, answering from properties a test sets beforehand. SDK
 * methods record themselves through the base class and then act, so the shared log holds a call
 * even when a planted exception stops it. Initialisation and logins answer inside the call unless
 * HoldInit or HoldLogin is set; a held callback waits until the test calls CompleteInit or
 * CompleteLogin. Login state follows from Answer and LogOut, or from a test setting the properties
 * directly.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingSocialNetworkSdk(SdkCallLog log) : RecordingSdk(log, Name), ISocialNetworkSdk
{
    public const string Name = "socialNetwork";

    private readonly Queue<Action<SocialLoginResult?>> _pendingLogins = new();
    private Action? _pendingInit;

    public bool IsInitialized { get; set; }

    /// <summary>Whether the next initialisation leaves the SDK initialised.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>When set, initialisation waits for <see cref="CompleteInit"/> instead of ending at once.</summary>
    public bool HoldInit { get; set; }

    public bool IsLoggedIn { get; set; }

    public SocialAccessToken? CurrentAccessToken { get; set; }

    /// <summary>What a login answers at once; a successful one also logs the player in and holds the token.</summary>
    public SocialLoginResult? LoginResult { get; set; } = SocialLoginResult.LoggedIn(new SocialAccessToken("token-text-1", "user-1"));

    /// <summary>When set, logins wait for <see cref="CompleteLogin"/>, first asked first answered.</summary>
    public bool HoldLogin { get; set; }

    public SocialAppLink? AppLink { get; set; }

    public SocialShareResult? ShareResult { get; set; } = SocialShareResult.Shared("post-1");

    public void Init(Action completed)
    {
        // A planted exception leaves here, before the callback is stored or run and before
        // IsInitialized changes.
        Record(nameof(Init));
        if (HoldInit)
        {
            // There is one slot, not a queue as for logins, so a later held Init takes the place
            // of the earlier callback.
            _pendingInit = completed;
            return;
        }
        // Set before the callback, which may read it. A failed initialisation still completes; the
        // flag alone tells the outcome.
        IsInitialized = InitSucceeds;
        completed();
    }

    public void CompleteInit()
    {
        var completed = _pendingInit ?? throw new InvalidOperationException("No social SDK initialisation is waiting.");
        // Emptied before the callback runs, so a callback that starts another held Init keeps its
        // new entry.
        _pendingInit = null;
        IsInitialized = InitSucceeds;
        completed();
    }

    public void ActivateApp() => Record(nameof(ActivateApp));

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult?> done)
    {
        // The string array becomes the params array itself, so two permissions are logged as two
        // arguments, not as one list.
        Record(nameof(LogInWithReadPermissions), permissions.ToArray());
        if (HoldLogin)
            _pendingLogins.Enqueue(done);
        else
            Answer(done, LoginResult);
    }

    /// <summary>Answers the oldest waiting login.</summary>
    public void CompleteLogin(SocialLoginResult? result)
    {
        if (!_pendingLogins.TryDequeue(out var done))
            throw new InvalidOperationException("No social login is waiting.");
        Answer(done, result);
    }

    public void LogOut()
    {
        Record(nameof(LogOut));
        IsLoggedIn = false;
        CurrentAccessToken = null;
    }

    public void GetAppLink(Action<SocialAppLink?> done)
    {
        Record(nameof(GetAppLink));
        done(AppLink);
    }

    public void ShareLink(Uri contentUrl, string? title, string? description, Uri? photoUrl, Action<SocialShareResult?> done)
    {
        Record(nameof(ShareLink), contentUrl, title, description, photoUrl);
        done(ShareResult);
    }

    private void Answer(Action<SocialLoginResult?> done, SocialLoginResult? result)
    {
        // A token counts as a login if the error text is empty. Any other result, null included,
        // reaches the callback with the login state unchanged.
        if (result?.AccessToken is { } token && result.Error.Length == 0)
        {
            IsLoggedIn = true;
            CurrentAccessToken = token;
        }
        done(result);
    }
}
