/*
 * Runs the server-list service on a real loopback host and talks to it over HTTP. Each test queues
 * replies or probe results on the shared script, sends requests with the client, then checks both
 * the answer and what the script recorded. The script is handed to the host when routes are
 * mapped, so replies queued later still reach the running server. xUnit creates a new instance per
 * test and awaits InitializeAsync before it and DisposeAsync after it, so recorded queries do not
 * carry over between tests.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;

namespace Launcher.Tests.ServerList;

public sealed class ServerListServiceTests : IAsyncLifetime
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(5) };
    /// <summary>
    /// The default answer, used whenever no reply is queued. Its URL is only compared as text; no
    /// test connects to it.
    /// </summary>
    private readonly ServerListScript _script = new(ServerListReply.Passing(() => ["http://127.0.0.1:1/r0/"]));
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body runs, so tests can use it
    /// without a null check.
    /// </summary>
    private ContentServerHost _host = null!;

    public async Task InitializeAsync() =>
        _host = await ContentServerHost.StartAsync(0, routes => ServerListService.Map(routes, _script));

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _client.Dispose();
    }

    /// <summary>
    /// The list name is the first path segment, and BaseAddress must already end in a slash: "dead"
    /// gives BaseAddress + "dead/".
    /// </summary>
    private string Address(string list = "sso0") => _host.BaseAddress + list + "/";

    [Fact]
    public async Task Query_answers_a_passing_answer_and_records_the_query_as_sent()
    {
        // %2B is an escaped plus sign; a bare + in a query string would be read as a space. The
        // parsed key is therefore K+1, while RawQuery must keep K%2B1 exactly as sent.
        var body = await _client.GetStringAsync(Address() + "ssoGetServerList?v=1.0.0&ch=desk&au_k=K%2B1&bd_t=1");

        var answer = JsonNode.Parse(body)!.AsObject();
        Assert.True((bool)answer["succ"]!);
        Assert.Equal("K+1", (string?)answer["au_k"]);
        Assert.False((bool)answer["crn"]!);
        Assert.Equal(["http://127.0.0.1:1/r0/"], answer["bd_url_list"]!.AsArray().Select(n => (string?)n));
        var query = Assert.Single(_script.Queries);
        Assert.Equal("sso0", query.List);
        Assert.Equal("K+1", query.Query["au_k"]);
        Assert.Equal("?v=1.0.0&ch=desk&au_k=K%2B1&bd_t=1", query.RawQuery);
    }

    [Fact]
    public async Task A_player_without_a_key_gets_a_new_account()
    {
        var answer = JsonNode.Parse(await _client.GetStringAsync(Address() + "ssoGetServerList?v=1"))!.AsObject();

        // No au_k was sent, so the answer supplies one and sets crn to true; a key that is sent
        // comes back unchanged with crn false.
        Assert.Equal("K1", (string?)answer["au_k"]);
        Assert.True((bool)answer["crn"]!);
    }

    /// <summary>
    /// Columns are the error code, the download URL and the err_t value. Code 203 appears with and
    /// without a URL, which shows that c_d_url depends on the URL given and not on the code.
    /// </summary>
    public static TheoryData<int, string?, int> ErrorCodes => new()
    {
        { 17, null, 0 },
        { 203, "https://store.example/app", 0 },
        { 203, null, 0 },
        { 214, null, 3600 },
        { 215, null, 0 },
    };

    [Theory]
    [MemberData(nameof(ErrorCodes))]
    public async Task Error_answers_carry_their_code_and_only_the_fields_asked_for(int code, string? clientDownloadUrl, int errorTime)
    {
        _script.ThenAnswer(ServerListReply.Error(code, clientDownloadUrl, errorTime, dma: true));

        var answer = JsonNode.Parse(await _client.GetStringAsync(Address() + "ssoGetServerList"))!.AsObject();

        Assert.False((bool)answer["succ"]!);
        Assert.Equal(code, (int)answer["err"]!);
        Assert.Equal(errorTime, (int)answer["err_t"]!);
        Assert.True((bool)answer["dma"]!);
        // The indexer returns null both for a missing field and for a JSON null, so ContainsKey is
        // needed to prove the field is left out.
        Assert.Equal(clientDownloadUrl is not null, answer.ContainsKey("c_d_url"));
        Assert.Equal(clientDownloadUrl, (string?)answer["c_d_url"]);
    }

    [Fact]
    public async Task Scripted_replies_are_used_once_each_then_the_default()
    {
        _script.ThenAnswer(ServerListReply.Http500, ServerListReply.Garbage);

        // GetAsync returns a 500 as a normal response, whereas GetStringAsync would throw before
        // the status could be checked.
        var first = await _client.GetAsync(Address() + "ssoGetServerList");
        var second = await _client.GetStringAsync(Address() + "ssoGetServerList");
        var third = await _client.GetStringAsync(Address() + "ssoGetServerList");

        Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        // ThrowsAny also accepts subclasses, which matters because the parser throws a type
        // derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(second));
        Assert.True((bool)JsonNode.Parse(third)!["succ"]!);
        // Queries answered with an error or garbage are recorded too.
        Assert.Equal(3, _script.Queries.Count);
    }

    [Fact]
    public async Task Silence_holds_the_request_until_the_caller_gives_up()
    {
        _script.ThenAnswer(ServerListReply.Silence);
        // 300 ms is well under the client's 5 second timeout, so this token is what ends the
        // silent request.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _client.GetAsync(Address() + "ssoGetServerList", giveUp.Token));

        // The server is free for the next request.
        Assert.True((bool)JsonNode.Parse(await _client.GetStringAsync(Address() + "ssoGetServerList"))!["succ"]!);
    }

    [Fact]
    public async Task Probe_passes_by_default_and_fails_where_scripted_per_list()
    {
        // Only the list named "dead" gets the failing probe; "sso0" keeps the default.
        _script.ProbeAt("dead", ServerListReply.Http500);

        var passing = await _client.PostAsync(Address() + "ssoGetIP", new ByteArrayContent([]));
        var dead = await _client.PostAsync(Address("dead") + "ssoGetIP", new ByteArrayContent([]));

        Assert.True((bool)JsonNode.Parse(await passing.Content.ReadAsStringAsync())!["succ"]!);
        Assert.Equal(HttpStatusCode.InternalServerError, dead.StatusCode);
        Assert.Equal(["sso0", "dead"], _script.Probes.Select(p => p.List));
    }

    [Fact]
    public async Task Error_reports_are_recorded_with_their_form_fields()
    {
        // The content class escapes the braces, quotes and brackets for sending; the assertions
        // below expect the decoded text.
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["e_t"] = "{\"e\":\"[HT-001] query sso failed\"}",
            ["uid"] = "42",
        });

        var response = await _client.PostAsync(Address() + "ssoCBundleError", form);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var report = Assert.Single(_script.ErrorReports);
        Assert.Equal("{\"e\":\"[HT-001] query sso failed\"}", report.Form["e_t"]);
        Assert.Equal("42", report.Form["uid"]);
    }

    [Fact]
    public async Task Content_and_server_list_share_one_server_without_taking_each_others_routes()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-sso-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "f"), "file");
            var tree = new ContentTree(folder);
            // A second host beside the one from InitializeAsync, sharing its script. It is
            // disposed on leaving the try block, before the finally deletes the folder it serves.
            await using var both = await ContentServerHost.StartAsync(0, routes => ContentService.Map(routes, tree), routes => ServerListService.Map(routes, _script));

            Assert.Equal("file", await _client.GetStringAsync(both.RootAddress("r0") + "f"));
            Assert.True((bool)JsonNode.Parse(await _client.GetStringAsync(both.BaseAddress + "sso0/ssoGetServerList"))!["succ"]!);
            // Only the file request appears here, so the server-list request never reached the
            // content tree.
            Assert.Equal(["r0/f"], tree.Requests);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
