using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>
/// The support SDK without a network: it writes what it is asked to the console, answers its initialisation
/// event as failed and has no messages to report.
/// </summary>
internal sealed class DesktopSupportDeskSdk : ISupportDeskSdk
{
    public const string OfflineInitializationAnswer = "{\"isSuccess\":false,\"message\":\"support desk unavailable: no network\"}";
    public const string Version = "desktop-offline";

    private bool _initialized;

    public void EnableLogging(bool enabled) => Write($"own logging {(enabled ? "on" : "off")}");

    public void Initialize(string domain, string appId, string language)
    {
        _initialized = true;
        Write($"init, domain \"{domain}\", app id \"{appId}\", language \"{language}\"");
    }

    public void RegisterAsyncEventListener(SupportDeskEvent supportEvent, Action<string> listener)
    {
        Write($"listener for {supportEvent}");
        // The real SDK answers from its own thread, never from inside this call.
        if (supportEvent == SupportDeskEvent.Initialization && _initialized)
            ThreadPool.QueueUserWorkItem(_ => listener(OfflineInitializationAnswer));
    }

    public void Show(string entranceId) => Write($"support pages at entrance \"{entranceId}\": unavailable offline");

    public void UpdateLanguage(string language) => Write($"language \"{language}\"");

    public void Login(SupportDeskLogin login) => Write($"login of user \"{login.UserId}\" on server \"{login.User.ServerId}\"");

    public void UpdateUserInfo(SupportDeskUser user) => Write($"user info of \"{user.UserName}\" on server \"{user.ServerId}\"");

    public void Logout() => Write("logout");

    public string GetSdkVersion() => Version;

    private static void Write(string line) => EngineConsole.Log("[Support SDK] " + line);
}
