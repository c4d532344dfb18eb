using System.Collections.Concurrent;

namespace Zemba.ContentServer.ServerList;

/// <summary>
/// What the server-list service answers and what it has received. Each operation answers the scripted replies
/// queued for it in order, then its default; the probe can be scripted per list name (the address prefix "sso0"
/// of "http://host/sso0/"). Safe to change while the server runs.
/// </summary>
public sealed class ServerListScript
{
    private readonly ConcurrentQueue<ServerListReply> _queries = new();
    private readonly ConcurrentDictionary<string, ServerListReply> _probesByList = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ServerListRequest> _received = new();

    public ServerListScript(ServerListReply defaultQueryReply) => DefaultQueryReply = defaultQueryReply;

    public ServerListReply DefaultQueryReply { get; set; }

    public ServerListReply DefaultProbeReply { get; set; } = ServerListReply.ProbePassing;

    /// <summary>The error-report endpoint answers this status (200 by default).</summary>
    public int ErrorReportStatus { get; set; } = 200;

    /// <summary>Every request in arrival order.</summary>
    public IReadOnlyList<ServerListRequest> Received => _received.ToArray();

    public IReadOnlyList<ServerListRequest> Queries => Of(ServerListService.QueryOperation);

    public IReadOnlyList<ServerListRequest> Probes => Of(ServerListService.ProbeOperation);

    public IReadOnlyList<ServerListRequest> ErrorReports => Of(ServerListService.ErrorReportOperation);

    /// <summary>Queues replies for the next queries, answered once each before the default.</summary>
    public ServerListScript ThenAnswer(params ServerListReply[] replies)
    {
        foreach (var reply in replies)
            _queries.Enqueue(reply);
        return this;
    }

    public ServerListScript ProbeAt(string list, ServerListReply reply)
    {
        _probesByList[list] = reply;
        return this;
    }

    internal ServerListReply NextQueryReply() => _queries.TryDequeue(out var reply) ? reply : DefaultQueryReply;

    internal ServerListReply ProbeReply(string list) => _probesByList.GetValueOrDefault(list, DefaultProbeReply);

    internal void Record(ServerListRequest request) => _received.Enqueue(request);

    private ServerListRequest[] Of(string operation) => _received.Where(r => r.Operation == operation).ToArray();
}
