namespace Zemba.Platform.Java;

/// <summary>Fully qualified names of the Java classes that the system calls.</summary>
public static class JavaClassNames
{
    public const string DeviceFacts = "rar.irezavizaz.adizor.UruvavUride";
    public const string DeviceLevel = "der.izivoduzoz.erazezBridge.DeviceHighLowCheck";
    public const string Notifications = "der.izivoduzoz.erazezBridge.NotificationBridge";
    public const string Utility = "com.vividazoza.platform.Utility";
    public const string ImageBridge = "com.vividazoza.image.ImageBridge";
    public const string Vibrator = "com.vividazoza.vibrate.VibratorTool";
    public const string Reader = "com.vividazoza.Reader";
    public const string TwitterBridge = "com.vividazoza.TwitterBridge";
    public const string WeChatBridge = "com.vividazoza.WXBridge";

    /// <summary>The studio's subclass of the engine's player activity.</summary>
    public const string AppActivity = "com.vividazoza.app.ZembaGameActivity";

    /// <summary>The engine's player class, whose static field <see cref="CurrentActivityField"/> holds the running activity.</summary>
    public const string EnginePlayer = "org.zemba.player.ZembaPlayer";

    public const string CurrentActivityField = "currentActivity";
}
