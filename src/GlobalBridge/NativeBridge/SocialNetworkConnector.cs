using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// The social-network and games-services wrappers the game calls by name; the launcher only starts the social
/// SDK. All members are static.
/// </summary>
public sealed partial class SocialNetworkConnector : Component
{
    /// <summary>Starts the social SDK if nothing has yet and sends the app-activation event.</summary>
    public static void FBInitAndActivateApp()
    {
        var sdk = PlatformSdks.SocialNetwork;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(sdk.ActivateApp);
    }
}
