using System.Collections;
using System.Globalization;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// One retried, time-limited step of the launcher that reads, writes, moves, posts, patches or encrypts data.
/// It makes up to <see cref="RetryCount"/> attempts before a deadline fixed when it is built, and ends exactly
/// once, with <see cref="Success"/> or an <see cref="Error"/> text. Run <see cref="Operation"/> once, to its end.
/// </summary>
public abstract class HybridDataOperator
{
    /// <summary>The one shared 0.2-second poll of every operator.</summary>
    protected static readonly WaitRealSeconds _WAIT_DELTA = new(0.2f);

    protected HybridDataOperator(int retryCount, float timeout, bool checkInput)
    {
        RetryCount = retryCount;
        Timeout = timeout;
        CheckInput = checkInput;
        Deadline = Clock.RealTimeSinceStartup + timeout;
    }

    // Public fields, not properties, in this order: the downloaded game is compiled against them.

    /// <summary>The operator has ended, with success or an error text; set only by <see cref="Fail"/> and <see cref="Succeed"/>.</summary>
    public bool Finish;

    public bool Success;

    /// <summary>The text of a failed end; empty otherwise.</summary>
    public string Error = "";

    /// <summary>Real-time seconds since start-up when the operator ended.</summary>
    public float FinishTime;

    public readonly int RetryCount;

    public readonly float Timeout;

    /// <summary>Real-time seconds since start-up after which no new attempt starts.</summary>
    public readonly float Deadline;

    public readonly bool CheckInput;

    public abstract string LogTag { get; }

    protected bool IsPastDeadline => Clock.RealTimeSinceStartup > Deadline;

    /// <summary>One attempt. It calls <see cref="Succeed"/>, or <see cref="Fail"/> when no retry can mend it, or simply ends.</summary>
    protected abstract IEnumerator OperationAction();

    /// <summary>The check before the first attempt; overrides call this first.</summary>
    protected virtual void DoCheckInput()
    {
        if (RetryCount <= 0)
            Fail(string.Format(CultureInfo.InvariantCulture, "CheckInput failed, maxRetryCount = {0}, smaller than 1", RetryCount));
        if (IsPastDeadline)
            Fail("CheckInput failed, already timeout");
    }

    /// <summary>Runs the input check and the attempts; the operator has ended when this routine ends.</summary>
    public IEnumerator Operation()
    {
        if (CheckInput)
        {
            try
            {
                DoCheckInput();
            }
            catch (Exception e)
            {
                // A check that cannot decide leaves the decision to the attempts.
                Thrown(e);
            }
        }
        var attempt = 1;
        while (!Finish)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Start RetryCount={0} Timeout={1}", RetryCount, Timeout));
            yield return NestedSteps.Guarded(OperationAction, Thrown);
            if (Finish)
                yield break;
            attempt++;
            if (attempt > RetryCount)
                Fail(string.Format(CultureInfo.InvariantCulture, "Operation failed, max retry reached :{0}", RetryCount));
            if (!Finish && IsPastDeadline)
                Fail("Operation failed, timeout");
        }
    }

    protected void Fail(string err)
    {
        if (Finish)
            return;
        Error = err ?? "";
        Finish = true;
        FinishTime = Clock.RealTimeSinceStartup;
        LogError("Operation failed, error=" + err);
    }

    protected void Succeed()
    {
        if (Finish)
            return;
        Finish = true;
        Success = true;
        FinishTime = Clock.RealTimeSinceStartup;
    }

    protected void CheckFail(bool fail, string message)
    {
        if (fail && !Finish)
            Fail(message);
    }

    /// <summary>Logging hook; writes nothing in this build.</summary>
    protected void Log(string text)
    {
    }

    /// <summary>Logging hook; writes nothing in this build.</summary>
    protected void LogError(string text)
    {
    }

    /// <summary>Runs <paramref name="preDispose"/>, then disposes; every failure of either is ignored.</summary>
    protected static void SafeDispose<T>(T? disposable, Action? preDispose = null) where T : IDisposable =>
        ZembaBuild.Util.SafeDispose(disposable, preDispose);

    /// <summary>Below this many bytes, work on the pool ends well within a frame.</summary>
    internal const int LargeForAFrame = 1 << 20;

    /// <summary>
    /// Waits for pool work and for what follows it on the pool; see <see cref="PoolWait"/>. A caller that asks
    /// <see cref="PoolWait.KeepWaiting"/> before yielding takes work that has already ended in this frame.
    /// </summary>
    private protected PoolWait WaitForPool(Task work, Task followUp) => new(this, work, followUp);

    /// <summary>
    /// Ends when <paramref name="task"/> has ended: at once when it already has, otherwise from the next frames'
    /// polls. The main thread never waits for the pool.
    /// </summary>
    internal static IEnumerator WaitFor(Task task)
    {
        if (!task.IsCompleted)
            yield return new WaitUntil(() => task.IsCompleted);
    }

    /// <summary>
    /// Ends when the follow-up ends, or when the deadline passes while the work still runs: only the work races
    /// the deadline, so the follow-up (a hash, a copy) of work done in time is always waited for.
    /// </summary>
    private protected sealed class PoolWait(HybridDataOperator owner, Task work, Task followUp) : IKeepWaiting
    {
        /// <summary>The work ended in time and successfully, and its follow-up has ended.</summary>
        public bool InTime { get; private set; }

        public bool KeepWaiting
        {
            get
            {
                var ended = followUp.IsCompleted;
                InTime = ended && work.IsCompletedSuccessfully;
                return !ended && (work.IsCompleted || !owner.IsPastDeadline);
            }
        }
    }

    // An attempt that throws is a failed attempt without an error text; the retry and time-out rules go on.
    private void Thrown(Exception e) => LogError("Attempt threw " + e.GetType().Name + ": " + e.Message);
}
