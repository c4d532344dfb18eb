namespace Zemba.Platform.Java;

/// <summary>One thing the fake saw: a handle opened or released, a static call, a constructor, a field read.</summary>
internal sealed record JavaCallRecord(string Kind, string ClassName, string Member, object?[] Args)
{
    public const string Opened = "open";
    public const string Released = "release";
    public const string Call = "call";
    public const string Field = "field";
}
