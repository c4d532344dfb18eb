namespace Zemba.Platform.Sdk;

/// <summary>The customer-support SDK: its help pages, the player's support account and its events.</summary>
public interface ISupportDeskSdk
{
    /// <summary>The SDK's own log lines, not the system's.</summary>
    void EnableLogging(bool enabled);

    void Initialize(string domain, string appId, string language);

    /// <summary>The listener gets the event's JSON answer, on the SDK's callback thread.</summary>
    void RegisterAsyncEventListener(SupportDeskEvent supportEvent, Action<string> listener);

    /// <summary>Opens the support pages at an entrance configured on the support desk.</summary>
    void Show(string entranceId);

    void UpdateLanguage(string language);

    void Login(SupportDeskLogin login);

    void UpdateUserInfo(SupportDeskUser user);

    void Logout();

    string GetSdkVersion();
}

public enum SupportDeskEvent
{
    Initialization,
    MessageArrival,
    UnreadTaskCount,
}

/// <summary>The player as the support desk shows them to its agents.</summary>
public sealed record SupportDeskUser(string UserName, string ServerId, string UserTags, string CustomData);

public sealed record SupportDeskLogin(string UserId, SupportDeskUser User);
