using System.Diagnostics;
using Zemba.Engine;

namespace ZembaHot.SSOTester;

/// <summary>
/// Tests a list of server addresses at once, one tester per address, under one deadline per round, and hands
/// out the fastest passed address. Each tester class <typeparamref name="T"/> has its own list and rounds.
/// Rounds, choices and queries run on the main thread; probes finish on pool threads.
/// </summary>
public abstract class SSOTesterBase<T> where T : SSOTesterBase<T>, new()
{
    public const int DefaultDeadlineMilliseconds = 12_000;

    private static readonly AutoResetEvent _WAITHANDLE = new(false);
    private static string[]? _urls;
    private static T[]? _testers;
    private static TestRound? _running;
    private static long _lastRoundId;

    [ThreadStatic]
    private static long _stoppingRound;

    // Low bit: the round's result has been taken; the rest: the round the tester belongs to.
    private long _state;
    private TestRound? _round;
    private bool _finished;
    private long _startTimestamp;
    private long _tickCost;

    static SSOTesterBase() => EngineRuntime.RegisterResetHook(ResetForTests);

    /// <summary>The round deadline; tests shorten it.</summary>
    internal static int DeadlineMilliseconds { get; set; } = DefaultDeadlineMilliseconds;

    /// <summary>Arms a round's deadline: calls back once after the time, unless disposed first. Tests fire it by hand.</summary>
    internal static Func<Action, int, IDisposable> ArmDeadline { get; set; } = ArmOnPoolWait;

    /// <summary>A round is running: from <see cref="TestUrls"/> until every tester has finished or the deadline fired.</summary>
    public static bool Testing => Volatile.Read(ref _running) is not null;

    public int Index { get; private set; } = -1;
    public string? Url { get; private set; }
    public TestStatus Status { get; private set; } = TestStatus.InvalidUrl;

    /// <summary>UTC time at the start of the probe, in ticks of 100 ns.</summary>
    public long TickStart { get; private set; }

    /// <summary>Elapsed time of the probe in ticks of 100 ns (subclasses may use their own unit).</summary>
    public long TickCost
    {
        get => _tickCost;
        protected set
        {
            _tickCost = value;
            RankingCost = value;
        }
    }

    public string? Error { get; private set; }
    public string? Result { get; private set; }

    /// <summary>The test has ended this round; once true, every result field is in place.</summary>
    public bool Finished => Volatile.Read(ref _finished);

    public bool Used { get; private set; }

    /// <summary>The ranking key: elapsed time on the monotonic clock, unless the subclass set its own cost.</summary>
    internal long RankingCost { get; private set; }

    public virtual bool Passed => Finished && Status == TestStatus.Success;

    protected abstract string TesterName { get; }

    /// <summary>Starts the probe without waiting for it.</summary>
    protected abstract void DoStartTest();

    /// <summary>Ends the probe at the deadline.</summary>
    protected abstract void DoStopTest();

    protected virtual void OnReset() { }

    protected virtual void OnFinish() { }

    /// <summary>The round that the tester's current work belongs to; hand it back to <see cref="FinishTest(TestStatus, string?, string?, long)"/>.</summary>
    protected long CurrentRound => _stoppingRound != 0 ? _stoppingRound : Volatile.Read(ref _state) >> 1;

    public static void Init(string[]? urls)
    {
        AbortRunningRound();
        _urls = urls;
        var testers = new T[urls?.Length ?? 0];
        for (var i = 0; i < testers.Length; i++)
        {
            testers[i] = new T();
            testers[i].DoInit(i);
        }
        _testers = testers;
    }

    protected static string? GetUrl(int index)
    {
        var urls = _urls;
        if (urls is null || index < 0 || index >= urls.Length)
            return null;
        return urls[index] + "ssoGetIP";
    }

    public static void TestUrls()
    {
        var testers = _testers;
        if (Testing || testers is null || testers.Length == 0)
            return;
        var round = new TestRound(Interlocked.Increment(ref _lastRoundId), testers);
        foreach (var tester in testers)
            tester.Reset(round);
        Volatile.Write(ref _running, round);
        round.Deadline = ArmDeadline(() => StopTest(round, abort: false), DeadlineMilliseconds);
        foreach (var tester in testers)
            tester.StartTest();
    }

    public static void Clear()
    {
        if (_testers is null)
            return;
        AbortRunningRound();
        _testers = null;
    }

    public static bool HasNext()
    {
        var testers = _testers;
        if (testers is null || testers.Length == 0)
            return false;
        return Testing || testers.Any(t => t.Passed && !t.Used);
    }

    /// <summary>The fastest passed address not yet handed out, marked used; -1 when there is none.</summary>
    public static int NextIndex()
    {
        var testers = _testers;
        if (testers is null)
            return -1;
        T? best = null;
        var bestCost = long.MaxValue;
        foreach (var tester in testers)
        {
            if (tester.Passed && !tester.Used && tester.RankingCost < bestCost)
            {
                best = tester;
                bestCost = tester.RankingCost;
            }
        }
        if (best is null)
            return -1;
        best.Used = true;
        return best.Index;
    }

    public static void ResetUsedFlags()
    {
        foreach (var tester in Testers)
            tester.Used = false;
    }

    /// <summary>
    /// The next address to use: the fastest passed ones in turn, starting again when all were used; with none
    /// passed, every address in list order. -1 only for an empty list.
    /// </summary>
    public static int NextSafeIndex()
    {
        var testers = Testers;
        if (AnyPassedNotUsed)
            return NextIndex();
        if (testers.Any(t => t.Passed))
        {
            ResetUsedFlags();
            return NextIndex();
        }
        if (!AnyNotUsed)
            ResetUsedFlags();
        foreach (var tester in testers)
        {
            if (!tester.Used)
            {
                tester.Used = true;
                return tester.Index;
            }
        }
        return -1;
    }

    public static bool AllFinished => Testers.All(t => t.Finished);

    public static bool AnyPassed => _testers is { } testers && testers.Any(t => t.Passed);

    public static bool AnyNotUsed => Testers.Any(t => !t.Used);

    public static bool AnyPassedNotUsed => Testers.Any(t => t.Passed && !t.Used);

    public static int[] PassedCollection => Testers.Where(t => t.Passed).Select(t => t.Index).ToArray();

    /// <summary>The testers of the current list (none before <see cref="Init"/>), for queries, tests and reports.</summary>
    internal static IReadOnlyList<T> Testers => _testers ?? [];

    /// <summary>Ends the round now: every unfinished tester stops (its probe aborted) and the round is over.</summary>
    private static void StopTest(TestRound round, bool abort)
    {
        if (Volatile.Read(ref _running) != round)
            return;
        if (!round.TryBeginStop())
        {
            // The deadline is stopping this round's testers right now; an abort need not wait for it, since
            // the testers that follow are new ones.
            if (abort)
                EndRound(round);
            return;
        }
        _stoppingRound = round.Id;
        try
        {
            foreach (var tester in round.Testers)
            {
                try
                {
                    tester.DoStopTest();
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e);
                }
            }
        }
        finally
        {
            _stoppingRound = 0;
        }
        EndRound(round);
    }

    private static void EndRound(TestRound round)
    {
        if (Interlocked.CompareExchange(ref _running, null, round) != round)
            return;
        round.Deadline?.Dispose();
    }

    // The handle is never signalled, so the wait always ends by its time-out.
    private static IDisposable ArmOnPoolWait(Action fire, int milliseconds) =>
        new PoolWait(WorkerPool.RegisterWaitOnce(_WAITHANDLE, _ => fire(), milliseconds));

    private static void AbortRunningRound()
    {
        if (Volatile.Read(ref _running) is { } round)
            StopTest(round, abort: true);
    }

    private void DoInit(int index)
    {
        Index = index;
        Url = GetUrl(index);
    }

    private void Reset(TestRound round)
    {
        _round = round;
        _startTimestamp = 0;
        Volatile.Write(ref _finished, false);
        Volatile.Write(ref _state, round.Id << 1);
        Status = TestStatus.InvalidUrl;
        TickStart = 0;
        TickCost = 0;
        Error = null;
        Result = null;
        Used = false;
        OnReset();
    }

    private void StartTest()
    {
        if (Finished)
            return;
        if (string.IsNullOrEmpty(Url))
        {
            FinishTest(TestStatus.InvalidUrl, "Invalid url", null);
            return;
        }
        Status = TestStatus.Pending;
        TickStart = DateTime.UtcNow.Ticks;
        _startTimestamp = Stopwatch.GetTimestamp();
        try
        {
            DoStartTest();
        }
        catch (Exception e)
        {
            FinishTest(TestStatus.Error, "Exception: " + e, null);
        }
    }

    /// <summary>Ends the test of the current round; only the first call of a round takes effect.</summary>
    protected void FinishTest(TestStatus status, string? error, string? result) => FinishTest(status, error, result, CurrentRound);

    /// <summary>Ends the test of the given round; a call for an earlier round, or a second call, changes nothing.</summary>
    protected bool FinishTest(TestStatus status, string? error, string? result, long round)
    {
        var open = round << 1;
        if (Interlocked.CompareExchange(ref _state, open | 1, open) != open)
            return false;
        var elapsed = _startTimestamp == 0 ? 0 : Stopwatch.GetElapsedTime(_startTimestamp).Ticks;
        _tickCost = TickStart == 0 ? 0 : DateTime.UtcNow.Ticks - TickStart;
        RankingCost = elapsed;
        Status = status;
        Error = error;
        Result = result;
        try
        {
            OnFinish();
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
        Volatile.Write(ref _finished, true);
        _round?.TesterFinished();
        return true;
    }

    public override string ToString() => $"{TesterName}[{Index}] {Status} {Url}";

    private static void ResetForTests()
    {
        AbortRunningRound();
        _urls = null;
        _testers = null;
        DeadlineMilliseconds = DefaultDeadlineMilliseconds;
        ArmDeadline = ArmOnPoolWait;
    }

    private sealed class PoolWait(RegisteredWaitHandle registration) : IDisposable
    {
        public void Dispose() => registration.Unregister(null);
    }

    private sealed class TestRound(long id, T[] testers)
    {
        private int _unfinished = testers.Length;
        private int _stopping;

        public long Id { get; } = id;
        public T[] Testers { get; } = testers;
        public IDisposable? Deadline { get; set; }

        public bool TryBeginStop() => Interlocked.Exchange(ref _stopping, 1) == 0;

        // The round is over once its last tester has finished; its deadline is then released.
        public void TesterFinished()
        {
            if (Interlocked.Decrement(ref _unfinished) == 0)
                EndRound(this);
        }
    }
}
