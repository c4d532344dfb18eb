/*
 * Holds a copied vector array, swapped on reuse when the needed length differs.
 */
namespace Zemba.Engine;

public sealed record SetGlobalVectorArrayCommand(string Name, Vector4[] Values) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public Vector4[] Values { get; internal set; } = Values;
}
