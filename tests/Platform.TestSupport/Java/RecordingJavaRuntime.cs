namespace Zemba.Platform.Java;

/// <summary>
/// A Java side for tests: records every handle and call, answers from what the test set up (the Java
/// default otherwise: null, 0, false), and fails as the package would for removed classes and planted errors.
/// </summary>
internal sealed class RecordingJavaRuntime : JavaRuntime
{
    private readonly Lock _gate = new();
    private readonly List<JavaCallRecord> _records = [];
    private readonly Dictionary<(string, string), Func<object?[], object?>> _answers = [];
    private readonly HashSet<string> _removedClasses = [];

    /// <summary>Whether the engine's player class holds a current activity.</summary>
    public bool HasActivity { get; set; } = true;

    public IReadOnlyList<JavaCallRecord> Records
    {
        get
        {
            lock (_gate)
                return _records.ToArray();
        }
    }

    /// <summary>The static calls and constructors, in order.</summary>
    public IReadOnlyList<JavaCallRecord> Calls => Records.Where(r => r.Kind == JavaCallRecord.Call).ToArray();

    public RecordingJavaRuntime Answer(string className, string method, object? value) => AnswerWith(className, method, _ => value);

    public RecordingJavaRuntime AnswerWith(string className, string method, Func<object?[], object?> answer)
    {
        lock (_gate)
            _answers[(className, method)] = answer;
        return this;
    }

    public RecordingJavaRuntime Throw(string className, string method, string javaExceptionClass = "java.lang.RuntimeException", string message = "planted failure") =>
        AnswerWith(className, method, _ => throw new JavaException(javaExceptionClass, message));

    /// <summary>Takes the class out of the package: opening it fails as a missing class.</summary>
    public RecordingJavaRuntime RemoveClass(string className)
    {
        lock (_gate)
            _removedClasses.Add(className);
        return this;
    }

    public int CountCalls(string className, string method) =>
        Calls.Count(c => c.ClassName == className && c.Member == method);

    protected override bool HasClass(string className)
    {
        lock (_gate)
        {
            if (_removedClasses.Contains(className))
                return false;
        }
        return base.HasClass(className);
    }

    protected override void OnOpened(string className) => Record(JavaCallRecord.Opened, className, "", []);

    protected override void OnReleased(string className) => Record(JavaCallRecord.Released, className, "", []);

    internal override object? Invoke(JavaMethod method, object?[] args)
    {
        Record(JavaCallRecord.Call, method.ClassName, method.Name, (object?[])args.Clone());
        Func<object?[], object?>? answer;
        lock (_gate)
            _answers.TryGetValue((method.ClassName, method.Name), out answer);
        if (answer is not null)
            return answer(args);
        return method.Returns switch
        {
            JavaType.Boolean => false,
            JavaType.Int => 0,
            JavaType.Object => new object(),
            _ => null,
        };
    }

    internal override object? ReadStaticObject(string className, string fieldName)
    {
        Record(JavaCallRecord.Field, className, fieldName, []);
        return HasActivity ? "recorded activity" : null;
    }

    private void Record(string kind, string className, string member, object?[] args)
    {
        lock (_gate)
            _records.Add(new JavaCallRecord(kind, className, member, args));
    }
}
