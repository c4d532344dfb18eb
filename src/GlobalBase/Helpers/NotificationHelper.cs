using Zemba.Platform.Java;

/// <summary>Whether the app may show notifications.</summary>
public static class NotificationHelper
{
    /// <summary>Asks the Java side on every read; Java errors reach the caller.</summary>
    public static bool IsNotificationOpen => JavaBridge.CallStatic<bool>(JavaClassNames.Notifications, "isNotificationOpen");

    /// <summary>Nothing to prepare on this platform.</summary>
    public static void PrepareNotificationCheck()
    {
    }
}
