/*
 * Answers a launcher's server-list requests from a shared ServerListScript, which supplies the
 * replies and keeps what was received. Probes and queries pick a reply first, then go through
 * Answer, which records the request and acts on the reply's kind. Error reports take their own
 * path: their form is read and recorded, and the script's status returned.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zemba.ContentServer.ServerList;

/// <summary>
/// The server-list service under any list name: POST /{list}/ssoGetIP (the address probe), GET
/// /{list}/ssoGetServerList (the query), POST /{list}/ssoCBundleError (client error reports).
/// </summary>
public static class ServerListService
{
    /// <summary>
    /// These names are both the route's last segment and the recorded Operation by which the script
    /// sorts its requests.
    /// </summary>
    public const string ProbeOperation = "ssoGetIP";
    public const string QueryOperation = "ssoGetServerList";
    public const string ErrorReportOperation = "ssoCBundleError";

    // Reports are a few short fields; a larger form is refused before it is read.
    private const long MaximumFormBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder routes, ServerListScript script)
    {
        routes.MapPost("/{list}/" + ProbeOperation, (string list, HttpContext context) =>
            Answer(script.ProbeReply(list), Received(list, ProbeOperation, context), script, context));
        // Taking the reply uses it up: with two queued, the third query gets the default.
        routes.MapGet("/{list}/" + QueryOperation, (string list, HttpContext context) =>
            Answer(script.NextQueryReply(), Received(list, QueryOperation, context), script, context));
        routes.MapPost("/{list}/" + ErrorReportOperation, async (string list, HttpContext context) =>
        {
            // A form that ReadForm refuses is still recorded, with no fields, and gets the same
            // status.
            var form = await ReadForm(context);
            script.Record(new ServerListRequest(list, ErrorReportOperation, Empty, form));
            return Results.StatusCode(script.ErrorReportStatus);
        });
    }

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    /// <summary>
    /// A repeated key's values are joined with commas: "a=1&amp;a=2" gives "1,2".
    /// </summary>
    private static ServerListRequest Received(string list, string operation, HttpContext context) =>
        new(list, operation, context.Request.Query.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal), Empty)
        {
            RawQuery = context.Request.QueryString.Value ?? "",
        };

    private static async Task<IResult> Answer(ServerListReply reply, ServerListRequest request, ServerListScript script, HttpContext context)
    {
        // Recorded before the reply is acted on, so a request left hanging by Silence is already
        // visible.
        script.Record(request);
        switch (reply.Kind)
        {
            case ServerListReplyKind.Http500:
                return Results.StatusCode(StatusCodes.Status500InternalServerError);
            case ServerListReplyKind.Garbage:
                return Results.Text("<html>502 upstream gone {{{", "text/html");
            case ServerListReplyKind.Silence:
                try
                {
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    // The caller gave up, as it should.
                }
                return Results.Empty;
            default:
                // The body is built per request, so Passing asks for its content roots only now.
                return Results.Text(reply.Body(request), "application/json");
        }
    }

    private static async Task<IReadOnlyDictionary<string, string>> ReadForm(HttpContext context)
    {
        // A declared length of 65,536 bytes is still read; 65,537 gives no fields.
        if (!context.Request.HasFormContentType || context.Request.ContentLength > MaximumFormBytes)
            return Empty;
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        return form.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal);
    }
}
