using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

// Stand-in for the web poster until it lands: the same attempts, request time-out and outcome code.
internal sealed class ReportSend(string url, IReadOnlyList<KeyValuePair<string, string>> data, int retryCount, float timeout)
    : HybridDataOperator(retryCount, timeout, true)
{
    public WebOutcome ResultCode { get; private set; }

    public override string LogTag => "HybridWebDataPoster";

    protected override IEnumerator OperationAction()
    {
        using var request = WebRequest.PostForm(url, data);
        request.TimeoutSeconds = (int)(Timeout + 0.5f);
        request.Send();
        while (!request.IsDone)
            yield return _WAIT_DELTA;
        ResultCode = request.Outcome;
        if (request.IsSuccess)
            Succeed();
    }
}
