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
    private Outstanding? _outstanding;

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
            var outstanding = new Outstanding(round);
            Volatile.Write(ref _outstanding, outstanding);
            _pingTask = WorkerPool.Run(() => PingAsync(sender, Host, outstanding));
        }
        catch (Exception e)
        {
            _pingTask = null;
            FinishTest(TestStatus.Error, string.Format(CultureInfo.InvariantCulture, "Create task exception: {0}", e), null);
        }
    }

    protected override void DoStopTest()
    {
        var round = CurrentRound;
        FinishTest(TestStatus.Error, "Stopped under DoStopTest command", null);
        // A ping still waiting for its reply ends now rather than at its own time-out.
        if (Volatile.Read(ref _outstanding) is { } outstanding && outstanding.Round == round)
            outstanding.Cancel();
    }

    protected override void OnFinish()
    {
        // The reply that finished the test belongs to the outstanding ping of this round.
        if (Status == TestStatus.Success && Volatile.Read(ref _outstanding) is { } outstanding)
            TickCost = outstanding.RoundtripMilliseconds * 10;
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

    private async Task PingAsync(IPingSender sender, string host, Outstanding outstanding)
    {
        var round = outstanding.Round;
        try
        {
            var outcome = await sender.SendAsync(host, PingTimeoutMilliseconds, outstanding.Token).ConfigureAwait(false);
            if (outcome is not { } reply)
            {
                FinishTest(TestStatus.Error, "reply is null", null, round);
                return;
            }
            outstanding.RoundtripMilliseconds = reply.RoundtripMilliseconds;
            var status = StatusOf(reply.Status);
            FinishTest(status, status == TestStatus.Success ? null : reply.Status.ToString(), null, round);
        }
        catch (Exception)
        {
            // An unresolvable host and the like: the test ends at the deadline.
        }
        finally
        {
            Interlocked.CompareExchange(ref _outstanding, null, outstanding);
            outstanding.Dispose();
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

    // The cancellation of one ping, tied to its round so a stop of an earlier round cannot end a later ping.
    private sealed class Outstanding(long round) : IDisposable
    {
        private readonly CancellationTokenSource _cancellation = new();

        public long Round { get; } = round;
        public long RoundtripMilliseconds { get; set; }
        public CancellationToken Token => _cancellation.Token;

        public void Cancel()
        {
            try
            {
                _cancellation.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The ping ended and released itself just now.
            }
        }

        public void Dispose() => _cancellation.Dispose();
    }
}
