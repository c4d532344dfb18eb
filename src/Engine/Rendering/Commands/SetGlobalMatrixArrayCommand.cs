/*
 * Holds a copied matrix array, swapped on reuse when the needed length differs.
 */
namespace Zemba.Engine;

public sealed record SetGlobalMatrixArrayCommand(string Name, Matrix4x4[] Values) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public Matrix4x4[] Values { get; internal set; } = Values;
}
