using System.Diagnostics;
using System.Runtime;
using System.Text;

namespace Zemba.Engine;

/// <summary>
/// Records what the main thread did in each frame while switched on: the frame's cost, first-use compilation,
/// collections and allocation, and which posted action, handler, component or routine spent it. Frames slower
/// than <see cref="SlowFrameMilliseconds"/> keep their pieces; every frame keeps its cost. Off, it costs a flag test.
/// </summary>
public static class FrameRecorder
{
    // Pieces shorter than this, which compiled nothing and allocated little, are summed into one line.
    private const double PieceThresholdMilliseconds = 0.25;
    private const long PieceThresholdBytes = 256 * 1024;

    private static readonly List<double> _frameMilliseconds = [];
    private static readonly List<SlowFrameRecord> _slowFrames = [];
    private static readonly List<FramePiece> _pieces = [];
    private static readonly List<Type> _routineSteps = [];
    private static FrameMark _frameStart;
    private static int _frame;
    private static double _waitMilliseconds;

    public static bool IsRecording { get; private set; }

    // What the recorder itself allocated on the main thread for the frames and pieces it kept.
    private static long _ownAllocated;

    /// <summary>
    /// Bytes the recorder allocated for its own records since it started: a reader of the main thread's allocation
    /// subtracts them to see what the frames allocated without the recorder watching.
    /// </summary>
    public static long OwnAllocatedBytes => _ownAllocated;

    /// <summary>Frames that cost more than this keep what ran in them.</summary>
    public static double SlowFrameMilliseconds { get; private set; } = 8;

    /// <summary>The cost of every recorded frame, in order.</summary>
    public static IReadOnlyList<double> FrameMilliseconds => _frameMilliseconds;

    public static IReadOnlyList<SlowFrameRecord> SlowFrames => _slowFrames;

    /// <summary>Starts a new record; frame numbers count from 0 here.</summary>
    public static void Start(double slowFrameMilliseconds = 8)
    {
        RecordNothingOnce();
        SlowFrameMilliseconds = slowFrameMilliseconds;
        _frameMilliseconds.Clear();
        _slowFrames.Clear();
        _pieces.Clear();
        _frame = 0;
        IsRecording = true;
    }

    public static void Stop() => IsRecording = false;

    /// <summary>
    /// Notes time that the host spent in this frame waiting for the display (its buffer swap and frame pacing):
    /// it is left out of the frame's cost and of the piece it fell in, since the main thread did no work then.
    /// </summary>
    public static void NoteDisplayWait(double milliseconds)
    {
        if (IsRecording && milliseconds > 0)
            _waitMilliseconds += milliseconds;
    }

    // The recorder's own first use would be charged to the first frames it records: it records a frame of
    // nothing first, which compiles it.
    private static void RecordNothingOnce()
    {
        IsRecording = true;
        SlowFrameMilliseconds = -1;
        BeginFrame();
        var piece = BeginPiece();
        NoteRoutineStep(Array.Empty<int>().GetEnumerator());
        _ = RoutinePath();
        EndPiece(piece, "", (Action)Stop);
        EndFrame();
        IsRecording = false;
    }

    internal static void BeginFrame()
    {
        if (!IsRecording)
            return;
        _pieces.Clear();
        _frameStart = FrameMark.Now();
    }

    internal static void EndFrame()
    {
        if (!IsRecording)
            return;
        var end = FrameMark.Now();
        var cost = FrameMark.Milliseconds(_frameStart.Timestamp, end.Timestamp) - (end.Wait - _frameStart.Wait);
        _frameMilliseconds.Add(cost);
        if (cost > SlowFrameMilliseconds)
        {
            var gc = end.GcPause - _frameStart.GcPause;
            _slowFrames.Add(new SlowFrameRecord(_frame, cost, end.Jit - _frameStart.Jit, end.Methods - _frameStart.Methods,
                end.Collections - _frameStart.Collections, gc.TotalMilliseconds, end.Allocated - _frameStart.Allocated, [.. Summarised(cost)]));
        }
        _frame++;
        _ownAllocated += GC.GetAllocatedBytesForCurrentThread() - end.Allocated;
    }

    internal static FrameMark BeginPiece() => IsRecording ? FrameMark.Now() : default;

    /// <summary>Ends a piece begun by <see cref="BeginPiece"/>; <paramref name="subject"/> is named only when the piece is kept.</summary>
    internal static void EndPiece(FrameMark start, string kind, object? subject)
    {
        if (!IsRecording)
            return;
        var end = FrameMark.Now();
        var milliseconds = FrameMark.Milliseconds(start.Timestamp, end.Timestamp) - (end.Wait - start.Wait);
        var methods = end.Methods - start.Methods;
        var allocated = end.Allocated - start.Allocated;
        var collections = end.Collections - start.Collections;
        if (milliseconds >= PieceThresholdMilliseconds || methods > 0 || allocated >= PieceThresholdBytes || collections > 0)
        {
            _pieces.Add(new FramePiece(kind + " " + Describe(subject), milliseconds, end.Jit - start.Jit, methods, collections, allocated));
            _ownAllocated += GC.GetAllocatedBytesForCurrentThread() - end.Allocated;
        }
        _routineSteps.Clear();
    }

    /// <summary>Notes an iterator that a routine moved on; runners of nested routines of their own call it too.</summary>
    public static void NoteRoutineStep(object iterator)
    {
        if (!IsRecording)
            return;
        var type = iterator.GetType();
        if (_routineSteps.Count == 0 || _routineSteps[^1] != type)
            _routineSteps.Add(type);
    }

    private static IEnumerable<FramePiece> Summarised(double frameMilliseconds)
    {
        var named = _pieces.Sum(p => p.Milliseconds);
        foreach (var piece in _pieces.OrderByDescending(p => p.Milliseconds))
            yield return piece;
        if (frameMilliseconds - named >= PieceThresholdMilliseconds)
            yield return new FramePiece("the rest of the frame", frameMilliseconds - named, 0, 0, 0, 0);
    }

    private static string Describe(object? subject) => subject switch
    {
        null => "",
        Routine routine => routine.Owner.GetType().Name + " routine: " + RoutinePath(),
        Component component => component.GetType().Name + " on " + component.Owner.Name,
        Delegate action => MemberName(action.Method.DeclaringType, action.Method.Name),
        _ => subject.ToString() ?? "",
    };

    private static string RoutinePath()
    {
        if (_routineSteps.Count == 0)
            return "(waiting)";
        var text = new StringBuilder();
        foreach (var type in _routineSteps)
        {
            if (text.Length > 0)
                text.Append(" > ");
            text.Append(IteratorName(type));
        }
        return text.ToString();
    }

    // The compiler names an iterator "Owner+<Method>d__12"; people know it as Owner.Method.
    private static string IteratorName(Type type)
    {
        var name = type.Name;
        var open = name.IndexOf('<');
        var close = name.IndexOf('>');
        if (open < 0 || close <= open)
            return OuterName(type) + name;
        return MemberName(type.DeclaringType, name[(open + 1)..close]);
    }

    private static string MemberName(Type? declaring, string method)
    {
        // Lambdas are named "<Outer>b__3_0": the outer method is what a reader looks for.
        var open = method.IndexOf('<');
        var close = method.IndexOf('>');
        if (open >= 0 && close > open)
            method = method[(open + 1)..close] + " (lambda)";
        while (declaring is not null && declaring.Name.StartsWith('<'))
            declaring = declaring.DeclaringType;
        return declaring is null ? method : OuterName(declaring) + declaring.Name.Split('`')[0] + "." + method;
    }

    private static string OuterName(Type type) => type.DeclaringType is { } outer && !outer.Name.StartsWith('<') ? OuterName(outer) + outer.Name + "." : "";

    /// <summary>Readings of the main thread's counters at one moment.</summary>
    internal readonly record struct FrameMark(long Timestamp, double Jit, long Methods, int Collections, TimeSpan GcPause, long Allocated, double Wait)
    {
        public static FrameMark Now() => new(Stopwatch.GetTimestamp(),
            JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, JitInfo.GetCompiledMethodCount(currentThread: true),
            GC.CollectionCount(0), GC.GetTotalPauseDuration(), GC.GetAllocatedBytesForCurrentThread(), _waitMilliseconds);

        public static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    }
}

/// <summary>A frame over the recorder's limit: its cost and what spent it, largest piece first.</summary>
public sealed record SlowFrameRecord(int Frame, double Milliseconds, double CompileMilliseconds, long MethodsCompiled,
    int Collections, double CollectionPauseMilliseconds, long AllocatedBytes, IReadOnlyList<FramePiece> Pieces);

/// <summary>One thing that ran in a frame: what it was, its cost, and how much of it was compilation, collection and allocation.</summary>
public sealed record FramePiece(string What, double Milliseconds, double CompileMilliseconds, long MethodsCompiled, int Collections, long AllocatedBytes);
