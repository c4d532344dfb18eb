namespace Zemba.Client.Tests;

public sealed class ClientOptionsTests
{
    [Theory]
    [InlineData(new string[0], null, null, true, null, new string[0])]
    [InlineData(new[] { "--no-local-server", "--width", "800" }, null, null, false, null, new[] { "--width", "800" })]
    [InlineData(new[] { "--content", "/srv/c", "--screenshot", "a.png" }, null, null, true, "/srv/c", new[] { "--screenshot", "a.png" })]
    [InlineData(new string[0], "1", "/env/c", false, "/env/c", new string[0])]
    [InlineData(new[] { "--content", "/arg/c" }, "0", "/env/c", true, "/arg/c", new string[0])]
    public void Client_options_are_taken_off_and_the_rest_goes_to_the_window(
        string[] args, string? noLocalServer, string? content, bool localServer, string? contentFolder, string[] windowArgs)
    {
        var environment = new Dictionary<string, string?>
        {
            [ClientOptions.NoLocalServerVariable] = noLocalServer,
            [ClientOptions.ContentVariable] = content,
        };

        var (options, rest) = ClientOptions.Parse(args, name => environment.GetValueOrDefault(name));

        Assert.Equal((localServer, contentFolder), (options.LocalServer, options.ContentFolder));
        Assert.Equal(windowArgs, rest);
    }

    [Fact]
    public void Content_without_a_folder_is_refused() =>
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--content"], _ => null));
}
