/*
 * Clear targets as combinable bits; All is 1 | 2 | 4 = 7.
 */
namespace Zemba.Engine;

[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}
