namespace Zemba.Platform.Sdk.Testing;

/// <summary>One call a fake SDK saw: the SDK, the call's name and copies of its arguments.</summary>
internal sealed record SdkCall(string Sdk, string Name, object?[] Args)
{
    public override string ToString() => Sdk + "." + Name;
}

/// <summary>The calls of every fake SDK of a test in one order, so a test can check order across SDKs.</summary>
internal sealed class SdkCallLog
{
    private readonly Lock _gate = new();
    private readonly List<SdkCall> _calls = [];

    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (_gate)
                return _calls.ToArray();
        }
    }

    /// <summary>"sdk.Call" for every call, in order.</summary>
    public IReadOnlyList<string> Names => Calls.Select(c => c.ToString()).ToArray();

    public IReadOnlyList<SdkCall> Of(string sdk, string name) => Calls.Where(c => c.Sdk == sdk && c.Name == name).ToArray();

    public int IndexOf(string sdkDotName) => Names.ToList().IndexOf(sdkDotName);

    public void Clear()
    {
        lock (_gate)
            _calls.Clear();
    }

    internal void Add(SdkCall call)
    {
        lock (_gate)
            _calls.Add(call);
    }
}
