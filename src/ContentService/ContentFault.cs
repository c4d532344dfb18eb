namespace Zemba.ContentServer;

/// <summary>How a root answers, so tests can make a content server fail in the ways real ones do.</summary>
public enum ContentFault
{
    None,
    NotFound,
    /// <summary>Answers after <see cref="ContentTree.SlowDelay"/>.</summary>
    Slow,
    /// <summary>Answers the first half of the file, with a matching length header.</summary>
    Truncated,
    /// <summary>Answers the whole length with some bytes changed.</summary>
    Corrupted,
}
