/*
 * Stencil buffer updates; Keep comes first, so unset StencilSettings operations default to it.
 */
namespace Zemba.Engine;

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}
