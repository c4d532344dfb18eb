using ZembaBuild;

namespace GlobalBase.Tests.Settings;

public sealed class PackageSettingsLimitTests
{
    private static string Json(string limit) =>
        $$"""{"AesKeyText":"ZmbTestAesKey016","HotUpdateKey":"{{Convert.ToBase64String(new byte[32])}}","HotUpdateIv":"{{Convert.ToBase64String(new byte[16])}}"{{limit}}}""";

    [Theory]
    [InlineData("", PackageSettings.DefaultLargestInMemoryDownloadBytes)]
    [InlineData(",\"LargestInMemoryDownloadBytes\":1234", 1234L)]
    public void In_memory_download_limit_is_read_or_defaults(string limit, long expected)
    {
        Assert.Equal(expected, PackageSettings.Parse(Json(limit)).LargestInMemoryDownloadBytes);
    }

    [Theory]
    [InlineData(",\"LargestInMemoryDownloadBytes\":0")]
    [InlineData(",\"LargestInMemoryDownloadBytes\":-5")]
    public void In_memory_download_limit_that_is_not_positive_is_malformed(string limit)
    {
        var failure = Assert.Throws<InvalidDataException>(() => PackageSettings.Parse(Json(limit)));
        Assert.Contains("LargestInMemoryDownloadBytes", failure.Message);
    }
}
