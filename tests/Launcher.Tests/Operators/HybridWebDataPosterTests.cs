using Zemba.Tests.Shared;
using Microsoft.AspNetCore.Http;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridWebDataPosterTests : IDisposable
{
    private static readonly KeyValuePair<string, string>[] Form = [new("t", "3"), new("e", "a b&c=ü"), new("u", "")];

    private readonly OperatorFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task Poster_sends_the_form_fields_in_order()
    {
        string? body = null;
        string? contentType = null;
        await using var web = await LoopbackWeb.StartAsync(async (context, _) =>
        {
            contentType = context.Request.ContentType;
            body = await new StreamReader(context.Request.Body).ReadToEndAsync();
            await LoopbackWeb.Reply(context, 200, "ok"u8.ToArray());
        });

        var poster = OperatorRunner.Run(new HybridWebDataPoster(web.Url("ssoCBundleError"), Form, 3, 10, true));

        Assert.True(poster.Success);
        Assert.Equal(WebOutcome.Success, poster.ResultCode);
        Assert.Equal("t=3&e=a+b%26c%3D%C3%BC&u=", body);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
    }

    [Fact]
    public async Task Poster_looks_at_its_request_every_frame_not_only_every_poll()
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 200, "ok"u8.ToArray()));

        // The clock stands still, so a poster that waited out a 0.2-second poll would never end.
        var poster = OperatorRunner.Run(new HybridWebDataPoster(web.Url("ssoCBundleError"), Form, 3, 10, true), frameSeconds: 0);

        Assert.True(poster.Success);
        Assert.Equal(WebOutcome.Success, poster.ResultCode);
    }

    [Fact]
    public async Task Poster_answered_with_an_error_status_ends_with_a_protocol_error()
    {
        await using var web = await LoopbackWeb.StartAsync((context, _) => LoopbackWeb.Reply(context, 500, []));

        var poster = OperatorRunner.Run(new HybridWebDataPoster(web.Url("x"), Form, 2, 10, true));

        Assert.Equal(3, (int)poster.ResultCode);
        Assert.Equal("Operation failed, max retry reached :2", poster.Error);
        Assert.Equal(2, web.Requests);
    }

    [Fact]
    public void Poster_of_an_unreachable_server_ends_with_a_connection_error()
    {
        var poster = OperatorRunner.Run(new HybridWebDataPoster($"http://127.0.0.1:{LoopbackPort.Unused()}/x", Form, 1, 10, true));

        Assert.Equal(2, (int)poster.ResultCode);
        Assert.False(poster.Success);
    }

    [Theory]
    [InlineData("", true, "Post data failed url is null or empty")]
    [InlineData("http://127.0.0.1/x", false, "Post data failed data is null")]
    [InlineData("", false, "Post data failed url is null or empty")]
    public void Poster_input_check_needs_an_address_and_a_form(string url, bool withForm, string error)
    {
        var poster = OperatorRunner.Run(new HybridWebDataPoster(url, withForm ? Form : null, 3, 10, true));

        Assert.Equal(error, poster.Error);
    }
}
