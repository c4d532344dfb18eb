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
