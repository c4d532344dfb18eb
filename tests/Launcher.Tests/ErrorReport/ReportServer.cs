using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zemba.ContentServer;
using Zemba.Engine;

namespace Launcher.Tests.ErrorReport;

/// <summary>
/// Server-list addresses on loopback, "/{name}/": each passes the address probe, and its "ssoCBundleError"
/// takes reports while the test lets it, else answers 500 or drops the connection.
/// </summary>
public sealed class ReportServer : IAsyncLifetime
{
    public enum Mode
    {
        Take,
        Status500,
        DropConnection,
    }

    private readonly ConcurrentDictionary<string, Mode> _modes = new();
    private ContentServerHost? _host;

    /// <summary>Every report request in arrival order, taken or not, with the fake clock when it arrived.</summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public IEnumerable<Received> Taken => Requests.Where(r => r.Taken);

    public string Address(string name, Mode mode = Mode.Take)
    {
        _modes[name] = mode;
        return _host!.BaseAddress + name + "/";
    }

    public void Set(string name, Mode mode) => _modes[name] = mode;

    public void Clear() => Requests.Clear();

    public async Task InitializeAsync() => _host = await ContentServerHost.StartAsync(0, routes =>
    {
        routes.MapPost("/{name}/ssoGetIP", () => Results.Text("""{"action":1,"succ":true,"err":0}"""));
        routes.MapPost("/{name}/ssoCBundleError", Report);
    });

    public async Task DisposeAsync()
    {
        if (_host is not null)
            await _host.DisposeAsync();
    }

    private async Task Report(HttpContext context, string name)
    {
        var at = Clock.RealTimeSinceStartup;
        var form = await context.Request.ReadFormAsync();
        var mode = _modes.GetValueOrDefault(name, Mode.Take);
        Requests.Enqueue(new Received(name, form.Select(f => (f.Key, f.Value.ToString())).ToArray(), context.Request.ContentType ?? "", at, mode == Mode.Take));
        switch (mode)
        {
            case Mode.Status500:
                context.Response.StatusCode = 500;
                break;
            case Mode.DropConnection:
                context.Abort();
                break;
        }
    }

    public sealed record Received(string Name, (string Key, string Value)[] Fields, string ContentType, float FakeTime, bool Taken)
    {
        public string Field(string key) => Fields.Single(f => f.Key == key).Value;

        /// <summary>The error text inside the "e_t" detail.</summary>
        public string Error => System.Text.Json.JsonDocument.Parse(Field("e_t")).RootElement.GetProperty("e").GetString()!;
    }
}
