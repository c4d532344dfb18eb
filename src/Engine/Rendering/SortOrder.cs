namespace Zemba.Engine;

public enum SortOrder
{
    /// <summary>Nearest first, so depth testing saves work.</summary>
    FrontToBack,
    /// <summary>Farthest first, so blending composes right.</summary>
    BackToFront,
}
