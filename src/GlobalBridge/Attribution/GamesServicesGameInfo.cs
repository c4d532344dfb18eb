using Zemba.Platform.Sdk;

/// <summary>The games-services sign-in SDK with its ids taken from the settings asset when it first initialises.</summary>
public static class GamesServicesGameInfo
{
    /// <summary>The sign-in SDK in use, told where to read its application id and web client id.</summary>
    public static IGamesSignInSdk SignInSdk
    {
        get
        {
            var sdk = PlatformSdks.GamesSignIn;
            sdk.GameInfoSource ??= Read;
            return sdk;
        }
    }

    private static GamesSignInIds Read() => new(RuntimeData.GoogleApplicationID, RuntimeData.GoogleWebclientID);
}
