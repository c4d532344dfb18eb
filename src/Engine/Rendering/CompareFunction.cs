/*
 * Comparison choices; Disabled comes first, so an unset value means Disabled, not Never.
 */
namespace Zemba.Engine;

public enum CompareFunction
{
    Disabled,
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}
