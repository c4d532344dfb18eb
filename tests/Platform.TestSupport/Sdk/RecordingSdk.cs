namespace Zemba.Platform.Sdk.Testing;

/// <summary>What every fake SDK shares: it records each call in the shared log, then throws when told to.</summary>
internal abstract class RecordingSdk
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Exception> _throws = [];

    protected RecordingSdk(SdkCallLog log, string sdkName)
    {
        CallLog = log;
        SdkName = sdkName;
    }

    public SdkCallLog CallLog { get; }

    public string SdkName { get; }

    /// <summary>From now on the call throws this exception after it has been recorded.</summary>
    public void ThrowOn(string callName, Exception? exception = null)
    {
        lock (_gate)
            _throws[callName] = exception ?? new InvalidOperationException($"planted failure in {SdkName}.{callName}");
    }

    public void StopThrowing(string callName)
    {
        lock (_gate)
            _throws.Remove(callName);
    }

    public IReadOnlyList<SdkCall> CallsOf(string callName) => CallLog.Of(SdkName, callName);

    protected void Record(string callName, params object?[] args)
    {
        CallLog.Add(new SdkCall(SdkName, callName, args));
        Exception? planted;
        lock (_gate)
            _throws.TryGetValue(callName, out planted);
        if (planted is not null)
            throw planted;
    }
}

/// <summary>How a fake's asynchronous call ends: with a result, faulted, cancelled, thrown at start, or held for the test.</summary>
internal sealed class ScriptedTask<T>
{
    private Func<Task<T>> _start;

    public ScriptedTask(T result) => _start = () => Task.FromResult(result);

    public void Succeed(T result) => _start = () => Task.FromResult(result);

    public void Fail(Exception? exception = null) =>
        _start = () => Task.FromException<T>(exception ?? new InvalidOperationException("planted task failure"));

    public void Cancel() => _start = () => Task.FromCanceled<T>(new CancellationToken(canceled: true));

    public void ThrowOnStart(Exception? exception = null) =>
        _start = () => throw (exception ?? new InvalidOperationException("planted start failure"));

    /// <summary>The task stays running until the test completes the source.</summary>
    public TaskCompletionSource<T> Hold()
    {
        var source = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _start = () => source.Task;
        return source;
    }

    internal Task<T> Start() => _start();
}
