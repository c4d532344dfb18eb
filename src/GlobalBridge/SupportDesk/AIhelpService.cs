using System.Text.Json;
using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// The one entry to the customer-support SDK: initialises it once per process, opens the support pages, logs
/// the player in and out of the desk and keeps the unread-message count the SDK reports.
/// </summary>
public sealed class AIhelpService
{
    private const string EntranceId = "E001";

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    private static AIhelpService? _instance;

    private bool _needInitialize = true;
    // Written on the SDK's callback thread, read on the main thread.
    private int unreadMsgCount;
    private int unreadTaskCount;
    private Action<string>? _initializationListener;

    static AIhelpService() => EngineRuntime.RegisterResetHook(() => _instance = null);

    private AIhelpService()
    {
    }

    public static AIhelpService Instance => _instance ??= new AIhelpService();

    internal int UnreadTaskCountReported => Volatile.Read(ref unreadTaskCount);

    /// <summary>Initialises the SDK unless an earlier call did; a failed initialisation is tried again by the next call.</summary>
    public void Initialize(string appkey, string domain, string appId, string languageKey)
    {
        if (!_needInitialize)
            return;
        // The SDK takes no app key, and the key is never written anywhere.
        EngineConsole.Log($"AIhelpService Initialize domain = {domain}, appId = {appId}");
        var sdk = PlatformSdks.SupportDesk;
        sdk.EnableLogging(false);
        try
        {
            sdk.Initialize(domain, appId, languageKey);
            sdk.RegisterAsyncEventListener(SupportDeskEvent.Initialization, _initializationListener ??= OnInitialization);
            _needInitialize = false;
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("AIhelpService Initialize failed and is tried again next time: " + e.Message);
        }
    }

    public void Show() => PlatformSdks.SupportDesk.Show(EntranceId);

    /// <summary>Opens the same pages as <see cref="Show"/>; the texts are not used.</summary>
    public void ShowFAQs(string playerName, string playerUid, string serverId, string tagString, string showContactButtonFlag, string showConversationFlag) =>
        Show();

    public void SetSDKLanguage(string lang) => PlatformSdks.SupportDesk.UpdateLanguage(lang);

    public void Login(string playerName, string playerUid, string serverId, string tagString, string customData) =>
        PlatformSdks.SupportDesk.Login(new SupportDeskLogin(playerUid, User(playerName, serverId, tagString, customData)));

    public void UpdateUserInfo(string playerName, string playerUid, string serverId, string tagString, string customData) =>
        PlatformSdks.SupportDesk.UpdateUserInfo(User(playerName, serverId, tagString, customData));

    public void Logout() => PlatformSdks.SupportDesk.Logout();

    /// <summary>Listens for the SDK's unread counts; every call adds another pair of listeners.</summary>
    public void CheckUnreadMessage()
    {
        var sdk = PlatformSdks.SupportDesk;
        sdk.RegisterAsyncEventListener(SupportDeskEvent.MessageArrival, json =>
        {
            if (Read<MessageArrival>(json) is { } answer)
                Volatile.Write(ref unreadMsgCount, answer.msgCount);
        });
        sdk.RegisterAsyncEventListener(SupportDeskEvent.UnreadTaskCount, json =>
        {
            if (Read<UnreadTaskCount>(json) is { } answer)
                Volatile.Write(ref unreadTaskCount, answer.taskCount);
        });
    }

    public int GetUnReadCount() => Volatile.Read(ref unreadMsgCount);

    public string GetVersion() => PlatformSdks.SupportDesk.GetSdkVersion();

    private static SupportDeskUser User(string playerName, string serverId, string tagString, string customData) =>
        new(playerName, serverId, tagString, customData);

    private static void OnInitialization(string? json) => EngineConsole.Log("AIhelpService initialization event: " + (json ?? "null"));

    // Any answer that is not a JSON object of the record's shape, none included, leaves the count as it was;
    // nothing may escape here, it would end the SDK's callback thread.
    private static T? Read<T>(string? json) where T : class
    {
        try
        {
            if (json is null)
                throw new JsonException("the answer is null");
            return JsonSerializer.Deserialize<T>(json, _json);
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning($"AIhelpService {typeof(T).Name} answer is not readable: {e.Message}");
            return null;
        }
    }

    internal sealed class MessageArrival
    {
        public int msgCount;
    }

    internal sealed class UnreadTaskCount
    {
        public int taskCount;
    }
}
