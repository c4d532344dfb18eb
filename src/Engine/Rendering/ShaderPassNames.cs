namespace Zemba.Engine;

/// <summary>Names of shader passes the built-in stages draw.</summary>
public static class ShaderPassNames
{
    public const string Forward = "Forward";
    public const string Unlit = "Unlit";
    public const string ShadowCaster = "ShadowCaster";
    public const string DepthOnly = "DepthOnly";
}
