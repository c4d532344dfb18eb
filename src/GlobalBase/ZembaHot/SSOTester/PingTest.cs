using System.Globalization;
using System.Net.NetworkInformation;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace ZembaHybrid;

/// <summary>Tests an address by one ICMP echo to its host. Its cost is the round trip in units of 100 µs.</summary>
public sealed class PingTest : SSOTesterBase<PingTest>
{
    public const int PingTimeoutMilliseconds = 10_000;

    private IPingSender? _pingSender;
    private Task? _pingTask;
    private long _roundtripMilliseconds;

    static PingTest() => EngineRuntime.RegisterResetHook(() => CreateSender = () => new SystemPingSender());

    /// <summary>Makes the pinger of each test; tests answer through a fake.</summary>
    internal static Func<IPingSender> CreateSender { get; set; } = () => new SystemPingSender();

    public string? Host { get; private set; }

    protected override string TesterName => "PingTest";

    protected override void DoStartTest()
    {
        Host = HostOf(Url!);
        var round = CurrentRound;
        try
        {
            var sender = CreateSender();
            _pingSender = sender;
            _pingTask = WorkerPool.Run(() => PingAsync(sender, Host, round));
        }
        catch (Exception e)
        {
            _pingTask = null;
            FinishTest(TestStatus.Error, string.Format(CultureInfo.InvariantCulture, "Create task exception: {0}", e), null);
        }
    }

    protected override void DoStopTest() => FinishTest(TestStatus.Error, "Stopped under DoStopTest command", null);

    protected override void OnFinish()
    {
        if (Status == TestStatus.Success)
            TickCost = _roundtripMilliseconds * 10;
        _pingSender = null;
        if (_pingTask is { IsCompleted: true })
            _pingTask = null;
    }

    internal static string HostOf(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var host = start >= 0 ? url[(start + 3)..] : url;
        var slash = host.IndexOf('/');
        return slash >= 0 ? host[..slash] : host;
    }

    private async Task PingAsync(IPingSender sender, string host, long round)
    {
        try
        {
            var outcome = await sender.SendAsync(host, PingTimeoutMilliseconds).ConfigureAwait(false);
            if (outcome is not { } reply)
            {
                FinishTest(TestStatus.Error, "reply is null", null, round);
                return;
            }
            _roundtripMilliseconds = reply.RoundtripMilliseconds;
            var status = StatusOf(reply.Status);
            FinishTest(status, status == TestStatus.Success ? null : reply.Status.ToString(), null, round);
        }
        catch (Exception)
        {
            // An unresolvable host and the like: the test ends at the deadline.
        }
        finally
        {
            sender.Dispose();
        }
    }

    private static TestStatus StatusOf(IPStatus status) => status switch
    {
        IPStatus.Success => TestStatus.Success,
        IPStatus.DestinationNetworkUnreachable or IPStatus.DestinationHostUnreachable or IPStatus.DestinationProtocolUnreachable
            or IPStatus.DestinationPortUnreachable or IPStatus.BadOption or IPStatus.BadRoute or IPStatus.BadDestination
            or IPStatus.DestinationUnreachable or IPStatus.BadHeader or IPStatus.DestinationScopeMismatch => TestStatus.InvalidUrl,
        IPStatus.TimedOut or IPStatus.TtlExpired or IPStatus.TtlReassemblyTimeExceeded or IPStatus.TimeExceeded => TestStatus.Timeout,
        _ => TestStatus.Error,
    };
}
