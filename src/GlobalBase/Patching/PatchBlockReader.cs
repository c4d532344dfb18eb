using System.Collections.Concurrent;
using ICSharpCode.SharpZipLib.BZip2;

namespace ZembaHot;

/// <summary>
/// One bzip2-compressed block of a patch, decompressed ahead on a thread of its own so that the three blocks
/// decompress side by side while the patch is applied in order. At most a few pieces are held ahead.
/// </summary>
internal sealed class PatchBlockReader : IDisposable
{
    private const int LargestPiece = 256 * 1024;
    private const int SmallestPiece = 4 * 1024;
    private const int PiecesAhead = 4;

    private readonly BlockingCollection<Piece> _filled = new(PiecesAhead);
    private readonly BlockingCollection<byte[]> _free = new();
    private readonly CancellationTokenSource _stop;
    private readonly Task _pump;
    private byte[]? _current;
    private int _currentCount;
    private int _currentOffset;
    private bool _ended;

    /// <param name="patch">The patch, positioned at the block's first byte.</param>
    /// <param name="newSize">The patched file's size, which no block decompresses to more than: a small patch's
    /// pieces stay small, and so out of the large-object heap, whose growth brings on full collections.</param>
    public PatchBlockReader(Stream patch, long length, long newSize, CancellationToken cancel)
    {
        _stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var pieceSize = (int)Math.Clamp(newSize, SmallestPiece, LargestPiece);
        for (var i = 0; i < PiecesAhead + 2; i++)
            _free.Add(new byte[pieceSize], CancellationToken.None);
        _pump = Task.Factory.StartNew(() => Pump(patch, length), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Fills the span from the decompressed block; a block that ends first is an end-of-stream failure.</summary>
    public void ReadExactly(Span<byte> destination)
    {
        while (destination.Length > 0)
        {
            if (_current is null || _currentOffset == _currentCount)
                NextPiece();
            var count = Math.Min(destination.Length, _currentCount - _currentOffset);
            _current.AsSpan(_currentOffset, count).CopyTo(destination);
            _currentOffset += count;
            destination = destination[count..];
        }
    }

    private void NextPiece()
    {
        if (_current is not null)
        {
            _free.Add(_current);
            _current = null;
        }
        if (_ended)
            throw new EndOfStreamException("A patch block ended before the bytes it must hold.");
        var piece = _filled.Take(_stop.Token);
        if (piece.Error is not null)
        {
            _ended = true;
            throw new InvalidOperationException("Corrupt patch.", piece.Error);
        }
        if (piece.Buffer is null)
        {
            _ended = true;
            throw new EndOfStreamException("A patch block ended before the bytes it must hold.");
        }
        _current = piece.Buffer;
        _currentCount = piece.Count;
        _currentOffset = 0;
    }

    private void Pump(Stream patch, long length)
    {
        var token = _stop.Token;
        try
        {
            var handedOver = 0L;
            if (patch.CanSeek)
            {
                var start = patch.Position;
                try
                {
                    var decoder = new Bzip2Decoder(new WindowStream(patch, length));
                    if (PumpPieces(buffer => decoder.Read(buffer), ref handedOver, token))
                        return;
                }
                catch (NotSupportedException)
                {
                    // A randomised block: the general decoder goes over the block again, past what was handed over.
                    patch.Position = start;
                }
            }
            using var general = new BZip2InputStream(new WindowStream(patch, length)) { IsStreamOwner = false };
            var decodedAgain = 0L;
            PumpPieces(buffer =>
            {
                var count = 0;
                int read;
                while (count < buffer.Length && (read = general.Read(buffer, count, buffer.Length - count)) > 0)
                    count += read;
                return count;
            }, ref decodedAgain, token, skip: handedOver);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // Whatever the decoder throws on damaged data, the reader sees it as a corrupt patch.
            try
            {
                _filled.Add(new Piece(null, 0, e), token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    /// <summary>
    /// Hands over the decoded block piece by piece, the first <paramref name="skip"/> bytes left out; true once the
    /// block's end was handed over.
    /// </summary>
    private bool PumpPieces(Func<byte[], int> decode, ref long decoded, CancellationToken token, long skip = 0)
    {
        while (true)
        {
            var buffer = _free.Take(token);
            int count;
            try
            {
                count = decode(buffer);
            }
            catch
            {
                _free.Add(buffer, CancellationToken.None);
                throw;
            }
            var from = (int)Math.Clamp(skip - decoded, 0, count);
            decoded += count;
            if (count > from)
            {
                if (from > 0)
                    buffer.AsSpan(from, count - from).CopyTo(buffer);
                _filled.Add(new Piece(buffer, count - from, null), token);
            }
            else
            {
                _free.Add(buffer, token);
            }
            if (count < buffer.Length)
            {
                _filled.Add(default, token);
                return true;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _pump.Wait();
        }
        catch (AggregateException)
        {
        }
        _filled.Dispose();
        _free.Dispose();
        _stop.Dispose();
    }

    private readonly record struct Piece(byte[]? Buffer, int Count, Exception? Error);
}
