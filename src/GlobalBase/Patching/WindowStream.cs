/*
 * Caps reads from the inner stream at a byte budget: the array Read and ReadByte both go through
 * the span Read, which trims each request and then lowers the budget by what actually arrived.
 * There is no Dispose override, so disposing the window leaves the inner stream open.
 */
namespace ZembaHot;

/// <summary>A read-only view of the next <c>length</c> bytes of another stream, so a block never reads past its end.</summary>
internal sealed class WindowStream(Stream inner, long length) : Stream
{
    private long _left = length;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // A spent budget, or a length of zero or less, reads as end of stream without touching the
        // inner stream.
        if (_left <= 0)
            return 0;
        // The minimum never exceeds buffer.Length, so the cast cannot overflow: with 10 bytes left
        // and a 4096-byte buffer, 10 are requested.
        var read = inner.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
        _left -= read;
        return read;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
