using System.IO.Compression;
using ZembaHot.Network;

namespace Zemba.GlobalBridge.Tests.Downloads;

public sealed class HttpContentDecompressingTests
{
    private static readonly byte[] Gzipped = Gzip(Enumerable.Range(0, 50_000).Select(i => (byte)(i % 251)).ToArray());

    [Fact]
    public void Gzip_data_decompresses_to_the_original_bytes()
    {
        Assert.Equal(Enumerable.Range(0, 50_000).Select(i => (byte)(i % 251)), HttpContentDecompressing.DecompressGzip(Gzipped));
    }

    public static TheoryData<byte[]> NotGzip => new()
    {
        Array.Empty<byte>(),
        "plain text that is long enough"u8.ToArray(),
        new byte[] { 0x1F, 0x8B, 0x63, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(NotGzip))]
    public void Empty_or_foreign_data_throws_instead_of_answering_nothing(byte[] data)
    {
        Assert.ThrowsAny<InvalidDataException>(() => HttpContentDecompressing.DecompressGzip(data));
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data);
        return output.ToArray();
    }
}
