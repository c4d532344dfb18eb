/*
 * Checks how ClientOptions.Parse splits a command line into the client's own settings and the
 * arguments left over for the window. Each test hands Parse the arguments together with a lookup
 * function for environment variables, so the real environment of the test run plays no part. The
 * returned pair is then compared: the options object for what was recognised, the rest for what
 * must pass through in its old order.
 */
namespace Zemba.Client.Tests;

public sealed class ClientOptionsTests
{
    /// <summary>
    /// With no arguments, the variables "1" and "/env/c" switch the local server off and set the
    /// folder. In the last row "0" leaves the server on, and "--content /arg/c" wins over the
    /// variable's "/env/c".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, true, null, new string[0])]
    [InlineData(new[] { "--no-local-server", "--width", "800" }, null, null, false, null, new[] { "--width", "800" })]
    [InlineData(new[] { "--content", "/srv/c", "--screenshot", "a.png" }, null, null, true, "/srv/c", new[] { "--screenshot", "a.png" })]
    [InlineData(new string[0], "1", "/env/c", false, "/env/c", new string[0])]
    [InlineData(new[] { "--content", "/arg/c" }, "0", "/env/c", true, "/arg/c", new string[0])]
    public void Client_options_are_taken_off_and_the_rest_goes_to_the_window(
        string[] args, string? noLocalServer, string? content, bool localServer, string? contentFolder, string[] windowArgs)
    {
        // A null value stands for a variable that is not set, the same answer the lookup gives for
        // a name missing here.
        var environment = new Dictionary<string, string?>
        {
            [ClientOptions.NoLocalServerVariable] = noLocalServer,
            [ClientOptions.ContentVariable] = content,
        };

        var (options, rest) = ClientOptions.Parse(args, name => environment.GetValueOrDefault(name));

        Assert.Equal((localServer, contentFolder), (options.LocalServer, options.ContentFolder));
        Assert.Equal(windowArgs, rest);
    }

    /// <summary>
    /// A named server list turns the local server off, and the port stays 0 when none is given.
    /// </summary>
    [Theory]
    // arguments, local server, port, server list
    [InlineData(new string[0], true, 0, null)]
    [InlineData(new[] { "--port", "9100" }, true, 9100, null)]
    [InlineData(new[] { "--server-list", "http://127.0.0.1:9/sso/" }, false, 0, "http://127.0.0.1:9/sso/")]
    public void Local_server_takes_a_free_port_unless_one_is_given_and_a_named_server_list_replaces_it(
        string[] args, bool localServer, int port, string? serverList)
    {
        var (options, rest) = ClientOptions.Parse(args, _ => null);

        Assert.Equal((localServer, port, serverList), (options.LocalServer, options.Port, options.ServerList));
        Assert.Empty(rest);
    }

    [Theory]
    [InlineData("--content")]
    [InlineData("--frame-record")]
    [InlineData("--port")]
    [InlineData("--server-list")]
    public void Option_without_its_value_is_refused(string option) =>
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse([option], _ => null));

    [Fact]
    public void Frame_record_file_is_taken_off_before_the_window_options()
    {
        // The option sits between two window options, so its name and value must both go without
        // disturbing the order around them.
        var (options, rest) = ClientOptions.Parse(["--screenshot-after", "5", "--frame-record", "f.txt", "--screenshot", "a.png"], _ => null);

        Assert.Equal("f.txt", options.FrameRecord);
        Assert.Equal(["--screenshot-after", "5", "--screenshot", "a.png"], rest);
    }
}
