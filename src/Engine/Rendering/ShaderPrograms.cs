namespace Zemba.Engine;

/// <summary>Names of the programs every device offers.</summary>
public static class ShaderPrograms
{
    /// <summary>Colour and main texture lit by the main directional light.</summary>
    public const string Lit = "lit";
    /// <summary>Colour times main texture.</summary>
    public const string Unlit = "unlit";
    /// <summary>Writes depth only, as a shadow caster does.</summary>
    public const string DepthOnly = "depth";
    /// <summary>Full-screen copy of the main texture times colour.</summary>
    public const string Blit = "blit";
}
