using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zemba.ContentServer.ServerList;

/// <summary>How the service answers one request.</summary>
public enum ServerListReplyKind
{
    /// <summary>A JSON answer, good or carrying an error code.</summary>
    Answer,
    /// <summary>A body that is not JSON.</summary>
    Garbage,
    /// <summary>HTTP 500 with an empty body.</summary>
    Http500,
    /// <summary>Never answers; the request hangs until the caller gives up.</summary>
    Silence,
}

/// <summary>One scripted answer of the server-list service.</summary>
public sealed class ServerListReply
{
    private readonly Func<ServerListRequest, JsonObject>? _body;

    private ServerListReply(ServerListReplyKind kind, Func<ServerListRequest, JsonObject>? body)
    {
        Kind = kind;
        _body = body;
    }

    public ServerListReplyKind Kind { get; }

    public static ServerListReply Garbage { get; } = new(ServerListReplyKind.Garbage, null);

    public static ServerListReply Http500 { get; } = new(ServerListReplyKind.Http500, null);

    public static ServerListReply Silence { get; } = new(ServerListReplyKind.Silence, null);

    /// <summary>The probe's good answer.</summary>
    public static ServerListReply ProbePassing { get; } = new(ServerListReplyKind.Answer, _ => new JsonObject
    {
        ["action"] = 0,
        ["succ"] = true,
        ["err"] = 0,
        ["err_t"] = 0,
        ["ip"] = "127.0.0.1",
    });

    /// <summary>
    /// A good query answer naming <paramref name="contentRoots"/> (asked for at answer time, so the roots may be
    /// known only once the server runs). The auth key is the query's own, or <paramref name="newAuthKey"/> for
    /// a player who has none yet; <paramref name="configure"/> may change or add fields.
    /// </summary>
    public static ServerListReply Passing(Func<IReadOnlyList<string>> contentRoots, long userId = 42, string newAuthKey = "K1",
        Action<JsonObject>? configure = null) =>
        new(ServerListReplyKind.Answer, request =>
        {
            var key = request.Query.GetValueOrDefault("au_k");
            var answer = new JsonObject
            {
                ["succ"] = true,
                ["err"] = 0,
                ["err_t"] = 0,
                ["au_k"] = string.IsNullOrEmpty(key) ? newAuthKey : key,
                ["uid"] = userId,
                ["s_url"] = "http://127.0.0.1:9/game/",
                ["bd_url_list"] = new JsonArray(contentRoots().Select(r => (JsonNode)r).ToArray()),
                ["ext0"] = "",
                ["dma"] = false,
                ["crn"] = string.IsNullOrEmpty(key),
                ["open_log"] = false,
            };
            configure?.Invoke(answer);
            return answer;
        });

    /// <summary>
    /// A failed answer with a service error code: 17 (account limit), 203 (upgrade; with <paramref name="clientDownloadUrl"/>
    /// or without it when null), 214 (closed, <paramref name="errorTime"/> the count-down), 215 or any other.
    /// </summary>
    public static ServerListReply Error(int code, string? clientDownloadUrl = null, int errorTime = 0, bool dma = false) =>
        new(ServerListReplyKind.Answer, _ =>
        {
            var answer = new JsonObject
            {
                ["succ"] = false,
                ["err"] = code,
                ["err_t"] = errorTime,
                ["dma"] = dma,
            };
            if (clientDownloadUrl is not null)
                answer["c_d_url"] = clientDownloadUrl;
            return answer;
        });

    /// <summary>Any JSON object, as given.</summary>
    public static ServerListReply Json(string json) =>
        new(ServerListReplyKind.Answer, _ => JsonNode.Parse(json)?.AsObject() ?? throw new JsonException("The answer must be a JSON object."));

    internal string Body(ServerListRequest request) =>
        _body is null ? "" : _body(request).ToJsonString();
}
