/*
 * Splits drawing into two kinds, opaque and transparent, without queue numbers.
 */
namespace Zemba.Engine;

public enum RenderQueueType
{
    Opaque,
    Transparent,
}
