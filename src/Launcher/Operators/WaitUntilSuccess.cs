using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The retry driver: runs fresh operators one after another in batches, with attempts and time-outs growing
/// from batch to batch, until one succeeds and the result check accepts it. After a batch without an accepted
/// result the chooser is asked whether to give up.
/// </summary>
public static class WaitUntilSuccess<T> where T : HybridDataOperator
{
    public const int _MIN_RETRY_COUNT = 3;
    public const int _MIN_TIMEOUT = 30;

    private const int MinRetryGrowth = 2;
    private const int MinTimeoutGrowth = 10;
    private const int MinWorkerCount = 3;

    private static readonly WaitRealSeconds _GENERAL_SPAN = new(0.2f);

    /// <summary>
    /// A routine that ends after an accepted result or when the chooser answers true (give up).
    /// <paramref name="operatorGetter"/> builds a new operator from a retry count and a time-out in seconds;
    /// <paramref name="resultChecker"/> takes the successful worker's result and accepts it or not;
    /// <paramref name="chooseFinishOrNot"/> gets the batch's error text and must call its answer once.
    /// </summary>
    public static IEnumerator Run(
        Func<int, int, T?> operatorGetter,
        Func<T, bool>? resultChecker,
        Action<string, Action<bool>>? chooseFinishOrNot,
        int operationRetry = -1,
        int operationTimeout = -1,
        int retryGrowth = 0,
        int timeoutGrowth = 0,
        int workerCount = -1)
    {
        ArgumentNullException.ThrowIfNull(operatorGetter);
        var keepTrying = true;
        var accepted = false;
        var retry = Math.Max(operationRetry, _MIN_RETRY_COUNT);
        var timeout = Math.Max(operationTimeout, _MIN_TIMEOUT);
        var growRetry = Math.Max(retryGrowth, MinRetryGrowth);
        var growTimeout = Math.Max(timeoutGrowth, MinTimeoutGrowth);
        var workers = Math.Max(workerCount, MinWorkerCount);

        while (true)
        {
            var batchError = "";
            for (var left = workers; left > 0 && !accepted; left--)
            {
                var worker = NewWorker(operatorGetter, retry, timeout);
                if (worker is null)
                    continue;
                yield return NestedSteps.Guarded(worker.Operation, _ => { });
                if (worker.Success)
                    accepted = Accepts(resultChecker, worker);
                if (!accepted)
                    batchError = worker.Error ?? "";
            }
            if (accepted)
                yield break;

            if (chooseFinishOrNot is not null)
            {
                var answered = false;
                void Answer(bool finish)
                {
                    keepTrying = !finish;
                    answered = true;
                }
                var asked = true;
                try
                {
                    chooseFinishOrNot(batchError, Answer);
                }
                catch (Exception)
                {
                    // A chooser that breaks before answering cannot end the start-up: try again.
                    asked = answered;
                }
                while (asked && !answered)
                    yield return null;
                if (!keepTrying)
                    yield break;
            }

            retry += growRetry;
            timeout += growTimeout;
            yield return _GENERAL_SPAN;
        }
    }

    private static T? NewWorker(Func<int, int, T?> operatorGetter, int retry, int timeout)
    {
        try
        {
            return operatorGetter(retry, timeout);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool Accepts(Func<T, bool>? resultChecker, T worker)
    {
        try
        {
            return resultChecker?.Invoke(worker) ?? true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
