namespace Zemba.Engine;

/// <summary>How a web request ended; the numbers are what callers store and compare.</summary>
public enum WebOutcome
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but could not be taken in.</summary>
    DataProcessingError = 4,
}
