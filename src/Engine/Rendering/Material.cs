/*
 * Pairs a shader with the values and switches that one look needs. The typed setters and getters
 * all forward to Properties, which devices read, while pass lookups go to the current Shader.
 * RenderContext uses RenderQueue to decide whether a draw takes the material, then FindPass and
 * IsPassEnabled to choose the passes.
 */
namespace Zemba.Engine;

/// <summary>A shader with values for its inputs, the passes switched off and a render queue.</summary>
public sealed class Material : EngineObject
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    /// <summary>
    /// Held by name, not index, so a switched-off pass stays off when Shader is replaced by one
    /// with a pass of that name. Case matters.
    /// </summary>
    private readonly HashSet<string> _disabledPasses = new(StringComparer.Ordinal);
    /// <summary>
    /// Null follows the shader's queue, even after Shader is replaced; a set value wins from then
    /// on.
    /// </summary>
    private int? _renderQueue;

    public Material(Shader shader, string? name = null) : base(name ?? shader.Name)
    {
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values, passes and queue.</summary>
    public Material(Material source) : base(source.Name)
    {
        // The shader is shared by both materials, while the set of disabled passes is the copy's
        // own.
        Shader = source.Shader;
        Properties.CopyFrom(source.Properties);
        _disabledPasses.UnionWith(source._disabledPasses);
        // Copies the field, not the property, so a source without its own queue gives a copy that
        // still follows the shader.
        _renderQueue = source._renderQueue;
    }

    public Shader Shader { get; set; }

    /// <summary>The values as devices read them.</summary>
    public ShaderProperties Properties { get; } = new();

    public int PassCount => Shader.PassCount;

    /// <summary>Draw order bucket: up to 2500 opaque, above it transparent. The shader's unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set => _renderQueue = value;
    }

    public Color Color
    {
        // The HasVector test tells a colour never set, which reads as white, from one set to
        // zeros.
        get => Properties.HasVector(ColorName) ? ToColor(Properties.GetVector(ColorName)) : Color.White;
        set => Properties.SetVector(ColorName, value);
    }

    public Texture? MainTexture
    {
        get => Properties.GetTexture(MainTextureName);
        set => Properties.SetTexture(MainTextureName, value);
    }

    public int FindPass(string passName) => Shader.FindPass(passName);

    /// <summary>
    /// An index outside the shader's passes gives an empty name instead of throwing.
    /// </summary>
    public string GetPassName(int pass) => pass >= 0 && pass < Shader.PassCount ? Shader.Passes[pass].Name : "";

    /// <summary>True when the shader has a pass of that name and it has not been switched off.</summary>
    public bool GetShaderPassEnabled(string passName) => Shader.FindPass(passName) >= 0 && !_disabledPasses.Contains(passName);

    public void SetShaderPassEnabled(string passName, bool enabled)
    {
        if (enabled)
            _disabledPasses.Remove(passName);
        else
            _disabledPasses.Add(passName);
    }

    /// <summary>
    /// Out-of-range indices count as disabled: with two passes, -1 and 2 both give false.
    /// </summary>
    internal bool IsPassEnabled(int pass) => pass >= 0 && pass < Shader.PassCount && !_disabledPasses.Contains(Shader.Passes[pass].Name);

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);
    public void SetColor(string name, Color value) => Properties.SetVector(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);
    public void SetMatrixArray(string name, Matrix4x4[] values) => Properties.SetMatrixArray(name, values);
    public void SetVectorArray(string name, Vector4[] values) => Properties.SetVectorArray(name, values);

    public float GetFloat(string name) => Properties.GetFloat(name);
    public Vector4 GetVector(string name) => Properties.GetVector(name);
    public Matrix4x4 GetMatrix(string name) => Properties.GetMatrix(name);
    public Texture? GetTexture(string name) => Properties.GetTexture(name);
    /// <summary>
    /// A colour is stored as a vector, so HasVector finds it too.
    /// </summary>
    public bool HasProperty(string name) =>
        Properties.HasFloat(name) || Properties.HasVector(name) || Properties.HasMatrix(name) || Properties.HasTexture(name);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
