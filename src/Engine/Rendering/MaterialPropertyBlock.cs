/*
 * Collects shader values for a single draw, with the same typed accessors as Material over its own
 * ShaderProperties. It travels in DrawMeshCommand or DrawMeshInstancedCommand, and RenderContext
 * hands it to the device inside the DrawCall, next to the material.
 */
namespace Zemba.Engine;

/// <summary>Per-draw shader values that take precedence over the material's, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>The values as devices read them.</summary>
    public ShaderProperties Properties { get; } = new();

    public bool IsEmpty => Properties.IsEmpty;

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);
    /// <summary>
    /// Stored as a vector, so GetVector reads it back and SetVector with the same name replaces it.
    /// </summary>
    public void SetColor(string name, Color value) => Properties.SetVector(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(name, value);
    public void SetTexture(string name, Texture? value) => Properties.SetTexture(name, value);
    public void SetMatrixArray(string name, Matrix4x4[] values) => Properties.SetMatrixArray(name, values);
    public void SetVectorArray(string name, Vector4[] values) => Properties.SetVectorArray(name, values);

    public float GetFloat(string name) => Properties.GetFloat(name);
    public Vector4 GetVector(string name) => Properties.GetVector(name);
    public Matrix4x4 GetMatrix(string name) => Properties.GetMatrix(name);
    public Texture? GetTexture(string name) => Properties.GetTexture(name);
    public Matrix4x4[]? GetMatrixArray(string name) => Properties.GetMatrixArray(name);
    public Vector4[]? GetVectorArray(string name) => Properties.GetVectorArray(name);

    public void Clear() => Properties.Clear();

    /// <summary>
    /// Copies the values into a new block, so that later sets or a Clear on this one leave the copy
    /// as it was.
    /// </summary>
    internal MaterialPropertyBlock Snapshot()
    {
        var copy = new MaterialPropertyBlock();
        copy.Properties.CopyFrom(Properties);
        return copy;
    }
}
