/*
 * Face culling choices; Off is zero, so an unset value culls nothing.
 */
namespace Zemba.Engine;

public enum CullMode
{
    Off,
    Front,
    Back,
}
