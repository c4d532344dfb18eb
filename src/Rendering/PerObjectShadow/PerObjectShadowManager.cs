using Zemba.Engine;

/// <summary>Process-wide switches of the per-object shadow renderer, set by the downloaded game.</summary>
[LuaCallable]
public static class PerObjectShadowManager
{
    /// <summary>Master switch of the atlas pass; nothing is registered, fitted or drawn while it is false.</summary>
    public static bool Enable;

    /// <summary>When true the atlas side is <see cref="OverrideResolution"/>; the slice side stays the settings'.</summary>
    public static bool OverrideConfig;

    public static PerObjectShadowSetting.SliceResolution OverrideResolution = PerObjectShadowSetting.SliceResolution._1024;

    /// <summary>When true, and only with Euler-angle lights, <see cref="OverrideLightDirection"/> replaces the settings' angles.</summary>
    public static bool OverrideLightSetting;

    /// <summary>Euler angles in degrees, not a direction vector.</summary>
    public static Vector3 OverrideLightDirection;

    static PerObjectShadowManager() => EngineRuntime.RegisterResetHook(Reset);

    public static void SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution resolution)
    {
        OverrideResolution = resolution;
        OverrideConfig = true;
    }

    public static void SetPerObjectShadowLightSetting(Vector3 lightDirection)
    {
        OverrideLightDirection = lightDirection;
        OverrideLightSetting = true;
    }

    private static void Reset()
    {
        Enable = false;
        OverrideConfig = false;
        OverrideResolution = PerObjectShadowSetting.SliceResolution._1024;
        OverrideLightSetting = false;
        OverrideLightDirection = Vector3.Zero;
    }
}
