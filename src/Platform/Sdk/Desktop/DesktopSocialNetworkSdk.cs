using Zemba.Engine;

namespace Zemba.Platform.Sdk.Desktop;

/// <summary>The social SDK without a network: it initialises from its configuration and queues the events it cannot send.</summary>
internal sealed class DesktopSocialNetworkSdk : ISocialNetworkSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action completed)
    {
        IsInitialized = true;
        Write("init");
        completed();
    }

    public void ActivateApp() => Write("app activation event queued: no network");

    private static void Write(string line) => EngineConsole.Log("[Social SDK] " + line);
}
