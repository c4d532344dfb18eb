namespace Zemba.Engine;

/// <summary>
/// A named list of passes. Also home of the global shader properties, which every draw sees
/// beneath its material's and property block's values.
/// </summary>
public sealed class Shader : EngineObject
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> _registry = new(StringComparer.Ordinal);

    static Shader()
    {
        RegisterBuiltIns();
        EngineRuntime.RegisterResetHook(ResetForTests);
    }

    public Shader(string name, IEnumerable<ShaderPass> passes, int renderQueue = GeometryQueue) : base(name)
    {
        Passes = passes.ToArray();
        RenderQueue = renderQueue;
    }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>The queue of materials that set none of their own.</summary>
    public int RenderQueue { get; }

    public int FindPass(string passName)
    {
        for (var i = 0; i < Passes.Count; i++)
        {
            if (Passes[i].Name == passName)
                return i;
        }
        return -1;
    }

    /// <summary>The shader registered under that name, or none.</summary>
    public static Shader? Find(string name) => _registry.TryGetValue(name, out var shader) && !shader.IsDestroyed ? shader : null;

    public static void Register(Shader shader) => _registry[shader.Name] = shader;

    /// <summary>The global values as devices read them.</summary>
    public static ShaderProperties Globals { get; } = new();

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);
    public static void SetGlobalColor(string name, Color value) => Globals.SetVector(name, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(name, value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(name, value);
    public static void SetGlobalMatrixArray(string name, Matrix4x4[] values) => Globals.PublishMatrixArray(name, values);
    public static void SetGlobalVectorArray(string name, Vector4[] values) => Globals.PublishVectorArray(name, values);

    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(name);
    public static Matrix4x4 GetGlobalMatrix(string name) => Globals.GetMatrix(name);
    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(name);
    public static Matrix4x4[]? GetGlobalMatrixArray(string name) => Globals.GetMatrixArray(name);
    public static Vector4[]? GetGlobalVectorArray(string name) => Globals.GetVectorArray(name);

    /// <summary>Lit by the main light, with a shadow-caster pass; the default for scene objects.</summary>
    public static Shader Lit => Find("Zemba/Lit")!;
    /// <summary>
    /// Lit like <see cref="Lit"/>, with a depth-only pass "DepthOnly" at index 1 and the depth-only "ShadowCaster" at
    /// index 2, where renderers are drawn into shadow atlases by pass index.
    /// </summary>
    public static Shader LitCaster => Find("Zemba/Lit Caster")!;
    public static Shader Unlit => Find("Zemba/Unlit")!;
    public static Shader UnlitTransparent => Find("Zemba/Unlit Transparent")!;
    /// <summary>A full-screen copy in one pass.</summary>
    public static Shader Blit => Find("Zemba/Blit")!;

    private static void RegisterBuiltIns()
    {
        Register(new Shader("Zemba/Lit",
        [
            new ShaderPass(ShaderPassNames.Forward, ShaderPrograms.Lit),
            new ShaderPass(ShaderPassNames.ShadowCaster, ShaderPrograms.DepthOnly),
        ]));
        Register(new Shader("Zemba/Lit Caster",
        [
            new ShaderPass(ShaderPassNames.Forward, ShaderPrograms.Lit),
            new ShaderPass(ShaderPassNames.DepthOnly, ShaderPrograms.DepthOnly),
            new ShaderPass(ShaderPassNames.ShadowCaster, ShaderPrograms.DepthOnly),
        ]));
        Register(new Shader("Zemba/Unlit", [new ShaderPass(ShaderPassNames.Unlit, ShaderPrograms.Unlit)]));
        Register(new Shader("Zemba/Unlit Transparent",
            [new ShaderPass(ShaderPassNames.Unlit, ShaderPrograms.Unlit, RenderState.Transparent)], TransparentQueue));
        Register(new Shader("Zemba/Blit", [new ShaderPass("Blit", ShaderPrograms.Blit, RenderState.Overlay)]));
    }

    private static void ResetForTests()
    {
        Globals.Clear();
        _registry.Clear();
        RegisterBuiltIns();
    }
}
