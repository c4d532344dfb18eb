/*
 * Travels in GetTemporaryCommand to set how a temporary target is sampled.
 */
namespace Zemba.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}
