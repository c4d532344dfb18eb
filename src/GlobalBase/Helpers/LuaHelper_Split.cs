using Zemba.Platform.Java;

/// <summary>The device's vibrator, for the game's scripts.</summary>
public static class LuaHelper_Split
{
    /// <summary>Vibrates for <paramref name="millsSeconds"/> at <paramref name="amplitude"/>; <paramref name="Intensity"/> is not used here. Java errors reach the caller.</summary>
    public static void SetVibrator(float Intensity, int millsSeconds, int amplitude)
    {
        using var tool = JavaBridge.NewObject(JavaClassNames.Vibrator);
        JavaBridge.CallStatic(JavaClassNames.Vibrator, "setVibrator", millsSeconds, amplitude);
    }
}
