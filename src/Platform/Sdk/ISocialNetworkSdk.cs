namespace Zemba.Platform.Sdk;

/// <summary>The social-network SDK; it initialises from its own configuration.</summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    /// <summary><paramref name="completed"/> runs once initialisation has ended, whether it succeeded or not.</summary>
    void Init(Action completed);

    /// <summary>Sends the app-activation event.</summary>
    void ActivateApp();
}
