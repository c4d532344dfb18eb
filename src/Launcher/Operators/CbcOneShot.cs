using System.Security.Cryptography;

namespace ZembaHybrid;

/// <summary>
/// AES-CBC with PKCS#7 of a whole array by one-shot calls, into a result allocated once at its final size. The
/// result is not cleared first, since every byte of it is written; a large one is filled in chunks while a helper
/// thread writes to its pages just ahead, so the page faults of fresh memory overlap the cipher instead of adding
/// to it. The cipher itself runs on the calling thread, chunk after chunk, chained as one CBC run.
/// </summary>
internal static class CbcOneShot
{
    private const int BlockBytes = 16;
    private const int ChunkBytes = 4 << 20;

    public static byte[] Encrypt(Aes alg, byte[] source, byte[] iv)
    {
        var cipherText = GC.AllocateUninitializedArray<byte>((source.Length / BlockBytes + 1) * BlockBytes);
        InChunks(alg, encrypt: true, source, cipherText, iv);
        return cipherText;
    }

    public static byte[] Decrypt(Aes alg, byte[] source, byte[] iv)
    {
        if (source.Length == 0 || source.Length % BlockBytes != 0)
            throw new CryptographicException("The cipher text is not a whole number of blocks.");
        // The last block alone (chained to the one before it) gives the padding and so the plain length; a bad
        // padding fails here, before anything large is allocated.
        Span<byte> lastPlain = stackalloc byte[BlockBytes];
        var lastChain = source.Length > BlockBytes ? source.AsSpan(source.Length - 2 * BlockBytes, BlockBytes) : iv;
        var lastLength = alg.DecryptCbc(source.AsSpan(source.Length - BlockBytes), lastChain, lastPlain, PaddingMode.PKCS7);
        var plain = GC.AllocateUninitializedArray<byte>(source.Length - BlockBytes + lastLength);
        var written = InChunks(alg, encrypt: false, source, plain, iv);
        return written == plain.Length ? plain : throw new CryptographicException("The plain text's length changed while it was decrypted.");
    }

    /// <summary>
    /// Whole chunks without padding, each chained to the cipher text's block before it, then the rest with the
    /// padded last block in the final call; returns the bytes written.
    /// </summary>
    private static int InChunks(Aes alg, bool encrypt, byte[] input, byte[] output, byte[] iv)
    {
        using var pages = PageToucher.Start(output);
        var cipherText = encrypt ? output : input;
        var offset = 0;
        ReadOnlySpan<byte> chain = iv;
        while (input.Length - offset > ChunkBytes)
        {
            pages.WaitFor(offset + ChunkBytes);
            Cbc(alg, encrypt, input.AsSpan(offset, ChunkBytes), chain, output.AsSpan(offset, ChunkBytes), PaddingMode.None);
            chain = cipherText.AsSpan(offset + ChunkBytes - BlockBytes, BlockBytes);
            offset += ChunkBytes;
        }
        pages.WaitFor(output.Length);
        return offset + Cbc(alg, encrypt, input.AsSpan(offset), chain, output.AsSpan(offset), PaddingMode.PKCS7);
    }

    private static int Cbc(Aes alg, bool encrypt, ReadOnlySpan<byte> input, ReadOnlySpan<byte> iv, Span<byte> output, PaddingMode padding) =>
        encrypt ? alg.EncryptCbc(input, iv, output, padding) : alg.DecryptCbc(input, iv, output, padding);

    /// <summary>
    /// Writes a zero into each page of an array, chunk by chunk, on a few threads of its own, and marks each chunk
    /// done. The caller writes a chunk only once it is marked, and a chunk is never touched after that, so the two
    /// never write the same bytes.
    /// </summary>
    private sealed class PageToucher : IDisposable
    {
        private const int PageBytes = 4096;
        // Below this the faults cost less than starting threads.
        private const int ThresholdBytes = 16 << 20;

        private readonly byte[] _target;
        private readonly int[] _done;
        private readonly Thread[] _threads;
        private int _next;
        private volatile bool _stop;

        private PageToucher(byte[] target, int threads)
        {
            _target = target;
            _done = new int[threads == 0 ? 0 : (target.Length + ChunkBytes - 1) / ChunkBytes];
            _threads = new Thread[threads];
            for (var i = 0; i < threads; i++)
            {
                _threads[i] = new Thread(Touch) { IsBackground = true, Name = "cipher result pages" };
                _threads[i].Start();
            }
        }

        // A few threads fault pages faster than one core runs the cipher; more only contend.
        public static PageToucher Start(byte[] target) =>
            new(target, target.Length < ThresholdBytes ? 0 : Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 3));

        /// <summary>Waits until every chunk that the bytes below <paramref name="end"/> lie in is touched.</summary>
        public void WaitFor(int end)
        {
            if (_done.Length == 0)
                return;
            var last = Math.Min((end - 1) / ChunkBytes, _done.Length - 1);
            for (var chunk = 0; chunk <= last; chunk++)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _done[chunk]) == 0)
                    spin.SpinOnce();
            }
        }

        private void Touch()
        {
            int chunk;
            while (!_stop && (chunk = Interlocked.Increment(ref _next) - 1) < _done.Length)
            {
                var end = Math.Min((long)(chunk + 1) * ChunkBytes, _target.Length);
                for (long i = (long)chunk * ChunkBytes; i < end; i += PageBytes)
                    _target[i] = 0;
                Volatile.Write(ref _done[chunk], 1);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var thread in _threads)
                thread.Join();
        }
    }
}
