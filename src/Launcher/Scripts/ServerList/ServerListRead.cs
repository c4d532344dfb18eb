using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// One web read of a server-list address: a GET whose body is the answer. The attempt ends at the operator's
/// deadline on the frame clock even when the server never answers.
/// </summary>
internal sealed class ServerListRead : HybridDataOperator
{
    public ServerListRead(string url, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput) => Url = url;

    public string Url { get; }

    public byte[]? Data { get; private set; }

    public override string LogTag => "ServerListRead";

    protected override IEnumerator OperationAction()
    {
        Data = null;
        using var request = WebRequest.Get(Url);
        request.TimeoutSeconds = Math.Max(1, (int)Math.Ceiling(Deadline - Clock.RealTimeSinceStartup));
        request.Send();
        while (!request.IsDone)
        {
            if (IsPastDeadline)
            {
                request.Abort();
                yield break;
            }
            yield return null;
        }
        if (request.IsSuccess)
        {
            Data = request.Bytes ?? [];
            Succeed();
        }
    }
}
