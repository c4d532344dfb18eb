using Zemba.Engine;
using ZembaBuild;

namespace GlobalBase.Tests.Hashing;

[Collection("Engine")]
public sealed class VerifiedCopyTests
{
    public VerifiedCopyTests() => EngineRuntime.ResetForTests();

    private static string PathOf(string name) => Path.Combine(AppPaths.PersistentDataPath, name);

    [Fact]
    public void Copy_verifies_and_replaces_the_target()
    {
        File.WriteAllBytes(PathOf("a"), [1, 2, 3]);
        File.WriteAllBytes(PathOf("b"), [9, 9, 9, 9]);
        Util.SafeCopyFile(PathOf("a"), PathOf("b"), 0);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(PathOf("b")));
    }

    [Fact]
    public void Read_of_an_intact_file_returns_its_bytes()
    {
        File.WriteAllBytes(PathOf("a"), [4, 5]);
        Assert.Equal([4, 5], Util.SafeReadBytes(PathOf("a"), 3));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(4, 6)]
    public void A_failing_operation_makes_retry_count_plus_two_attempts(int maxRetryCount, int expectedAttempts)
    {
        var attempts = 0;
        var error = Assert.Throws<IOException>(() => Util.Retry<bool>(maxRetryCount, () => throw new IOException("attempt " + ++attempts)));
        Assert.Equal(expectedAttempts, attempts);
        Assert.Equal("attempt " + expectedAttempts, error.Message);
    }

    [Fact]
    public void Copy_of_a_missing_file_throws_after_its_retries()
    {
        Assert.Throws<FileNotFoundException>(() => Util.SafeCopyFile(PathOf("none"), PathOf("b"), 1));
        Assert.Throws<FileNotFoundException>(() => Util.SafeReadBytes(PathOf("none"), 1));
    }
}
