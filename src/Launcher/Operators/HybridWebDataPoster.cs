using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Posts a form of named text fields, URL-encoded, with one web request per attempt.</summary>
internal sealed class HybridWebDataPoster(string url, IEnumerable<KeyValuePair<string, string>>? data, int retryCount, float timeout, bool checkInput)
    : HybridDataOperator(retryCount, timeout, checkInput)
{
    public string Url { get; } = url ?? "";

    /// <summary>The form's fields, sent in their order.</summary>
    public IEnumerable<KeyValuePair<string, string>>? Data { get; } = data;

    /// <summary>How the last finished request ended.</summary>
    public WebOutcome ResultCode { get; private set; }

    public override string LogTag => "HybridWebDataPoster";

    protected override IEnumerator OperationAction()
    {
        var request = WebRequest.PostForm(Url, Data!);
        request.TimeoutSeconds = HybridWebDataReader.RequestTimeout(Timeout);
        try
        {
            // Waits frame by frame for the end; the request's own time-out ends this wait, not the deadline.
            yield return request.Send();
            if (request.IsSuccess)
                Succeed();
            ResultCode = request.Outcome;
        }
        finally
        {
            SafeDispose(request, request.Abort);
        }
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(Url), "Post data failed url is null or empty");
        CheckFail(Data is null, "Post data failed data is null");
    }
}
