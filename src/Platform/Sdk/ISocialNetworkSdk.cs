using System.Text.Json;

namespace Zemba.Platform.Sdk;

/// <summary>The social-network SDK; it initialises from its own configuration. Its answers come on the main thread.</summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    /// <summary><paramref name="completed"/> runs once initialisation has ended, whether it succeeded or not.</summary>
    void Init(Action completed);

    /// <summary>Sends the app-activation event.</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>Asks the player to log in granting the read permissions; null reaches <paramref name="done"/> when the SDK has no result.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult?> done);

    void LogOut();

    /// <summary>The token the SDK holds, or null when nobody is logged in.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>The link through which the app was opened; null when there is none.</summary>
    void GetAppLink(Action<SocialAppLink?> done);

    void ShareLink(Uri contentUrl, string? title, string? description, Uri? photoUrl, Action<SocialShareResult?> done);
}

/// <summary>A social login's token: the text the game's server checks, and the player's id on the network.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId);

/// <summary>
/// What a login answered: a token when it worked; otherwise an error text or the cancel flag. The raw result is
/// the SDK's own text of the answer and may carry the token.
/// </summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, string Error, bool Cancelled, string RawResult)
{
    public static SocialLoginResult LoggedIn(SocialAccessToken token) =>
        new(token, "", false, JsonSerializer.Serialize(new { user_id = token.UserId, access_token = token.TokenString }));

    public static SocialLoginResult Failed(string error) => new(null, error, false, JsonSerializer.Serialize(new { error }));

    public static SocialLoginResult CancelledByPlayer() => new(null, "", true, "{\"cancelled\":true}");
}

public sealed record SocialAppLink(string TargetUrl);

/// <summary>What a share answered: an error text, the cancel flag, and the SDK's raw text of the answer.</summary>
public sealed record SocialShareResult(string Error, bool Cancelled, string RawResult)
{
    public static SocialShareResult Shared(string postId) => new("", false, JsonSerializer.Serialize(new { postId }));

    public static SocialShareResult Failed(string error) => new(error, false, "");

    public static SocialShareResult CancelledByPlayer() => new("", true, "");
}
