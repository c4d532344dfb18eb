/*
 * Passes decompressed bytes from one background thread to one reader through two queues that
 * circulate a fixed set of buffers. Pump takes an empty buffer from _free, fills it from the bzip2
 * decoder and queues it in _filled; NextPiece takes it from there, ReadExactly copies out of it,
 * and the used buffer returns to _free. The pump's end or failure travels as a last piece without
 * a buffer, so it surfaces after the pieces queued before it. The read position has no lock and
 * belongs to the single reading thread.
 */
using System.Collections.Concurrent;
using ICSharpCode.SharpZipLib.BZip2;

namespace ZembaHot;

/// <summary>
/// One bzip2-compressed block of a patch, decompressed ahead on a thread of its own so that the three blocks
/// decompress side by side while the patch is applied in order. At most a few pieces are held ahead.
/// </summary>
internal sealed class PatchBlockReader : IDisposable
{
    private const int PieceSize = 256 * 1024;
    private const int PiecesAhead = 4;

    private readonly BlockingCollection<Piece> _filled = new(PiecesAhead);
    private readonly BlockingCollection<byte[]> _free = new();
    private readonly CancellationTokenSource _stop;
    private readonly Task _pump;
    private byte[]? _current;
    private int _currentCount;
    private int _currentOffset;
    private bool _ended;

    public PatchBlockReader(Stream compressed, CancellationToken cancel)
    {
        _stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Six buffers: up to four queued, one being read, one being filled. No more are allocated
        // later, so 6 x 256 KiB = 1.5 MiB bounds the decompressed data held.
        for (var i = 0; i < PiecesAhead + 2; i++)
            _free.Add(new byte[PieceSize]);
        // Started last, because Pump uses _stop and the buffers at once.
        _pump = Task.Factory.StartNew(() => Pump(compressed), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Fills the span from the decompressed block; a block that ends first is an end-of-stream failure.</summary>
    public void ReadExactly(Span<byte> destination)
    {
        // A request may span pieces: 300 KiB from a fresh piece takes its 256 KiB, then 44 KiB of
        // the next. An empty span never touches the queue.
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
        // Nothing follows the last piece, so another Take would block until cancellation.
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

    private void Pump(Stream compressed)
    {
        var token = _stop.Token;
        try
        {
            using var decoder = new BZip2InputStream(compressed) { IsStreamOwner = false };
            while (true)
            {
                var buffer = _free.Take(token);
                var count = 0;
                int read;
                while (count < buffer.Length && (read = decoder.Read(buffer, count, buffer.Length - count)) > 0)
                    count += read;
                if (count > 0)
                    _filled.Add(new Piece(buffer, count, null), token);
                // The fill loop stops short only at the end of the data. 600 KiB gives pieces of
                // 256, 256 and 88 KiB, then the empty end marker.
                if (count < buffer.Length)
                {
                    _filled.Add(default, token);
                    return;
                }
            }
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

    public void Dispose()
    {
        // Cancelling wakes a pump blocked on either queue; waiting for it comes before disposing
        // what it uses.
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
