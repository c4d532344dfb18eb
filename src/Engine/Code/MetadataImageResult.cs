namespace Zemba.Engine;

/// <summary>The code loader's answer to a supplementary metadata image.</summary>
public enum MetadataImageResult
{
    Loaded = 0,
    NotAnImage = 1,
    Failed = 2,
    AlreadyLoaded = 5,
}

/// <summary>
/// How a supplementary metadata image relates to the ahead-of-time code it completes: it must match it
/// exactly, or it may describe a super-set of it.
/// </summary>
public enum MetadataImageMode
{
    Consistent = 1,
    SuperSet = 2,
}
