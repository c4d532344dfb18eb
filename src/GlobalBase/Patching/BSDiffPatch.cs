using System.Numerics;

namespace ZembaHot;

/// <summary>
/// Applies a binary patch in the bsdiff 4 format ("BSDIFF40", a 32-byte header, then bzip2-compressed
/// control, diff and extra blocks). A patch is untrusted input: the header and every control triple are checked
/// before anything is allocated or written for them. Holds no state; applications may run side by side.
/// </summary>
public static class BSDiffPatch
{
    private const long c_fileSignature = 0x3034464649445342L;
    private const int c_headerSize = 32;
    private const int c_chunkSize = 1 << 20;

    private const string CorruptPatch = "Corrupt patch.";

    /// <summary>
    /// Writes the new data that the patch makes of <paramref name="input"/> to <paramref name="output"/>, in order.
    /// <paramref name="openPatchStream"/> must give a fresh stream over the whole patch on every call; every stream
    /// it gives is closed here, <paramref name="input"/> and <paramref name="output"/> are not.
    /// </summary>
    public static void Apply(Stream input, Func<Stream> openPatchStream, Stream output) =>
        Apply(input, openPatchStream, output, maxNewSize: -1);

    /// <summary>
    /// As <see cref="Apply(Stream, Func{Stream}, Stream)"/>, refusing a patch whose new data would be longer than
    /// <paramref name="maxNewSize"/> (no cap when negative) and stopping when <paramref name="cancel"/> is set.
    /// </summary>
    public static void Apply(Stream input, Func<Stream> openPatchStream, Stream output, long maxNewSize, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(openPatchStream);
        ArgumentNullException.ThrowIfNull(output);

        PatchHeader header;
        using (var first = openPatchStream())
            header = PatchHeader.Read(first, maxNewSize);
        if (header.NewSize == 0)
            return;

        var streams = new List<Stream>(3);
        var blocks = new List<PatchBlockReader>(3);
        try
        {
            PatchBlockReader OpenBlock(long offset, long length)
            {
                var stream = openPatchStream();
                streams.Add(stream);
                stream.Seek(offset, SeekOrigin.Current);
                var block = new PatchBlockReader(stream, length, header.NewSize, cancel);
                blocks.Add(block);
                return block;
            }

            var control = OpenBlock(c_headerSize, header.ControlLength);
            var diff = OpenBlock(c_headerSize + header.ControlLength, header.DiffLength);
            var extra = OpenBlock(c_headerSize + header.ControlLength + header.DiffLength, header.ExtraLength);
            Run(input, output, header.NewSize, control, diff, extra, cancel);
        }
        finally
        {
            foreach (var block in blocks)
                block.Dispose();
            foreach (var stream in streams)
                stream.Dispose();
        }
    }

    private static void Run(Stream input, Stream output, long newSize, PatchBlockReader control, PatchBlockReader diff, PatchBlockReader extra, CancellationToken cancel)
    {
        var newBuffer = new byte[(int)Math.Min(c_chunkSize, newSize)];
        var oldBuffer = new byte[newBuffer.Length];
        var triple = new byte[24];
        var oldLength = input.Length;
        long newPosition = 0;
        long oldPosition = 0;

        while (newPosition < newSize)
        {
            cancel.ThrowIfCancellationRequested();
            control.ReadExactly(triple);
            var x = ReadInt64(triple, 0);
            var y = ReadInt64(triple, 8);
            var z = ReadInt64(triple, 16);
            // Lengths are never negative in a patch that bsdiff wrote; the sizes were checked against the header.
            if (x < 0 || y < 0 || x > newSize - newPosition)
                throw new InvalidOperationException(CorruptPatch);

            for (var left = x; left > 0;)
            {
                var chunk = (int)Math.Min(left, newBuffer.Length);
                diff.ReadExactly(newBuffer.AsSpan(0, chunk));
                var available = (int)Math.Clamp(oldLength - oldPosition, 0, chunk);
                if (available > 0)
                {
                    input.Position = oldPosition;
                    ReadExactly(input, oldBuffer, 0, available);
                    AddBytes(newBuffer.AsSpan(0, available), oldBuffer.AsSpan(0, available));
                }
                output.Write(newBuffer, 0, chunk);
                newPosition += chunk;
                oldPosition += chunk;
                left -= chunk;
            }

            if (y > newSize - newPosition)
                throw new InvalidOperationException(CorruptPatch);
            for (var left = y; left > 0;)
            {
                var chunk = (int)Math.Min(left, newBuffer.Length);
                extra.ReadExactly(newBuffer.AsSpan(0, chunk));
                output.Write(newBuffer, 0, chunk);
                newPosition += chunk;
                left -= chunk;
            }

            // A diff run may end past the old data; the seek may not push the position out of it further.
            if ((z < 0 && z < -oldPosition) || (z > 0 && z > oldLength - oldPosition))
                throw new InvalidOperationException(CorruptPatch);
            oldPosition += z;
        }
    }

    // Byte-wise addition modulo 256; vector lanes wrap the same way.
    private static void AddBytes(Span<byte> target, ReadOnlySpan<byte> old)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= target.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var sum = new Vector<byte>(target[i..]) + new Vector<byte>(old[i..]);
                sum.CopyTo(target[i..]);
            }
        }
        for (; i < target.Length; i++)
            target[i] += old[i];
    }

    /// <summary>Decodes a 64-bit sign-magnitude integer stored little-endian.</summary>
    public static long ReadInt64(byte[] buf, int offset)
    {
        long value = buf[offset + 7] & 0x7F;
        for (var i = 6; i >= 0; i--)
            value = (value << 8) | buf[offset + i];
        return (buf[offset + 7] & 0x80) != 0 ? -value : value;
    }

    public static byte[] ReadExactly(Stream stream, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var buffer = new byte[count];
        ReadExactly(stream, buffer, 0, count);
        return buffer;
    }

    public static void ReadExactly(Stream stream, byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || offset > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(offset));
        if (count < 0 || count > buffer.Length - offset)
            throw new ArgumentOutOfRangeException(nameof(count));
        stream.ReadExactly(buffer, offset, count);
    }

    /// <summary>The header's sizes, checked against each other, the patch's own length and the caller's cap.</summary>
    internal readonly record struct PatchHeader(long ControlLength, long DiffLength, long ExtraLength, long NewSize)
    {
        public static PatchHeader Read(Stream patch, long maxNewSize)
        {
            // Named after the public caller's parameter: the stream is what openPatchStream gave.
#pragma warning disable CA2208
            if (!patch.CanRead)
                throw new ArgumentException("Patch stream must be readable.", "openPatchStream");
            if (!patch.CanSeek)
                throw new ArgumentException("Patch stream must be seekable.", "openPatchStream");
#pragma warning restore CA2208
            var bytes = ReadExactly(patch, c_headerSize);
            if (ReadInt64(bytes, 0) != c_fileSignature)
                throw new InvalidOperationException(CorruptPatch);
            var control = ReadInt64(bytes, 8);
            var diff = ReadInt64(bytes, 16);
            var newSize = ReadInt64(bytes, 24);
            var blocks = patch.Length - c_headerSize;
            if (control < 0 || diff < 0 || newSize < 0
                || control > blocks || diff > blocks - control
                || newSize > int.MaxValue
                || (maxNewSize >= 0 && newSize > maxNewSize))
                throw new InvalidOperationException(CorruptPatch);
            return new PatchHeader(control, diff, blocks - control - diff, newSize);
        }
    }
}
