namespace Zemba.Engine;

/// <summary>
/// One pass of a shader: its name, the program the device runs and the fixed-function state. The program is
/// one of the device's own (see <see cref="ShaderPrograms"/>) unless GLSL sources are given.
/// </summary>
public sealed record ShaderPass(string Name, string Program, RenderState State)
{
    public ShaderPass(string name, string program) : this(name, program, RenderState.Opaque) { }

    /// <summary>GLSL 330 vertex source; with <see cref="FragmentSource"/> it replaces <see cref="Program"/>.</summary>
    public string? VertexSource { get; init; }

    /// <summary>GLSL 330 fragment source; given alone, it runs after the vertex stage of <see cref="Program"/>.</summary>
    public string? FragmentSource { get; init; }
}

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

/// <summary>Names of shader passes the built-in stages draw.</summary>
public static class ShaderPassNames
{
    public const string Forward = "Forward";
    public const string Unlit = "Unlit";
    public const string ShadowCaster = "ShadowCaster";
    public const string DepthOnly = "DepthOnly";
}
