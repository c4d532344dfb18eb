/*
 * Kinds of Light; starting at 1 leaves a zeroed value unnamed.
 */
namespace Zemba.Engine;

public enum LightType
{
    Directional = 1,
}
