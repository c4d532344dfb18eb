/*
 * Replaces the deadline timer of one tester type with a recorder, so that a test decides when a
 * round times out. For<T> puts a delegate in the static ArmDeadline of SSOTesterBase<T>, and each
 * deadline armed after that is appended to a list. Its position there, counted from 0, is the
 * round number that the other methods take.
 */
using ZembaHot.SSOTester;

namespace Zemba.GlobalBase.Tests.SSOTester;

/// <summary>Round deadlines that fire only when the test says so.</summary>
internal sealed class ManualDeadlines
{
    private readonly List<Armed> _armed = [];

    public static ManualDeadlines For<T>() where T : SSOTesterBase<T>, new()
    {
        var deadlines = new ManualDeadlines();
        SSOTesterBase<T>.ArmDeadline = (fire, milliseconds) =>
        {
            var armed = new Armed(fire, milliseconds);
            lock (deadlines._armed)
                deadlines._armed.Add(armed);
            return armed;
        };
        return deadlines;
    }

    public int Count
    {
        get
        {
            lock (_armed)
                return _armed.Count;
        }
    }

    public int MillisecondsOf(int round)
    {
        lock (_armed)
            return _armed[round].Milliseconds;
    }

    public bool IsDisposed(int round)
    {
        lock (_armed)
            return _armed[round].Disposed;
    }

    /// <summary>Fires the deadline of the n-th round, as the pool wait would, even when it was disposed too late.</summary>
    public void Fire(int round)
    {
        Armed armed;
        // Just the lookup holds the lock. The callback runs outside it, so other threads can arm
        // or query deadlines meanwhile.
        lock (_armed)
            armed = _armed[round];
        armed.Fire();
    }

    public void FireLatest() => Fire(Count - 1);

    private sealed class Armed(Action fire, int milliseconds) : IDisposable
    {
        public int Milliseconds { get; } = milliseconds;

        public bool Disposed { get; private set; }

        public void Fire() => fire();

        public void Dispose() => Disposed = true;
    }
}
