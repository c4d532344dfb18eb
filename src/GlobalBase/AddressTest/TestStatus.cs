namespace ZembaHot.SSOTester;

/// <summary>The result of one address's test.</summary>
public enum TestStatus
{
    InvalidUrl = 0,
    Pending = 1,
    Timeout = 2,
    Success = 3,
    Error = 4,
}
