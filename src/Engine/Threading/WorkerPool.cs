namespace Zemba.Engine;

/// <summary>Tasks on the thread pool, its limits and one-shot timed waits.</summary>
public static class WorkerPool
{
    public static Task Run(Action work) => Task.Run(work);

    public static Task<T> Run<T>(Func<T> work) => Task.Run(work);

    public static bool SetMaxThreads(int workerThreads, int completionThreads)
    {
        // The pool refuses a maximum below its minimum, so bring the minimum down first.
        ThreadPool.GetMinThreads(out var minWorker, out var minCompletion);
        ThreadPool.SetMinThreads(Math.Min(minWorker, workerThreads), Math.Min(minCompletion, completionThreads));
        return ThreadPool.SetMaxThreads(workerThreads, completionThreads);
    }

    public static void GetMaxThreads(out int workerThreads, out int completionThreads) =>
        ThreadPool.GetMaxThreads(out workerThreads, out completionThreads);

    /// <summary>Calls back once, with true when the time ran out before the handle was signalled.</summary>
    public static RegisteredWaitHandle RegisterWaitOnce(WaitHandle handle, Action<bool> callback, int millisecondsTimeout) =>
        ThreadPool.RegisterWaitForSingleObject(handle, (_, timedOut) => callback(timedOut), null, millisecondsTimeout, executeOnlyOnce: true);
}
