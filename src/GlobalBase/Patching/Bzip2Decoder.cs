using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZembaHot;

/// <summary>
/// Decompresses one bzip2 stream. Written for the patch blocks, whose diff block is tens of mebibytes of runs of
/// zeros in a few hundred compressed bytes: the general-purpose decoder hands its output over a byte at a time,
/// this one writes runs whole and checks the CRCs over what it wrote, eight bytes at a step. Damaged input of any
/// kind fails with <see cref="InvalidDataException"/>; input that ends early with <see cref="EndOfStreamException"/>.
/// Blocks in the old "randomised" form, which bzip2 since 0.9.5 no longer writes but other compressors still do,
/// fail with <see cref="NotSupportedException"/>, for the caller to hand the stream to the general decoder.
/// </summary>
internal sealed class Bzip2Decoder
{
    private const ulong BlockMagic = 0x314159265359;
    private const ulong EndMagic = 0x177245385090;
    private const int MaxGroups = 6;
    private const int MaxAlphabet = 258;
    private const int MaxCodeLength = 23;
    private const int MaxSelectors = 18002;
    private const int GroupSize = 50;

    private static readonly uint[] CrcTables = MakeCrcTables();

    private readonly Stream _input;
    private readonly byte[] _inputBuffer = new byte[64 * 1024];
    private int _inputCount;
    private int _inputOffset;
    private ulong _bits;
    private int _bitCount;

    private int _blockSizeMax;
    private int[] _tt = [];
    private bool _ended;
    private uint _combinedCrc;

    // The block being written out: its inverse-BWT walk and the run-length stage's state.
    private bool _inBlock;
    private uint _blockCrcStored;
    private uint _blockCrc;
    private int _tPos;
    private int _left;
    private int _last = -1;
    private int _run;
    private int _repeatLeft;

    public Bzip2Decoder(Stream input)
    {
        _input = input;
        if (Bits(8) != 'B' || Bits(8) != 'Z' || Bits(8) != 'h')
            throw new InvalidDataException("Not a bzip2 stream.");
        var level = (int)Bits(8) - '0';
        if (level is < 1 or > 9)
            throw new InvalidDataException("Bad bzip2 block size.");
        _blockSizeMax = level * 100_000;
    }

    /// <summary>Fills <paramref name="destination"/> as far as the stream goes; 0 at its end.</summary>
    public int Read(Span<byte> destination)
    {
        var written = 0;
        while (written < destination.Length)
        {
            if (!_inBlock)
            {
                if (_ended || !StartBlock())
                    break;
            }
            var start = written;
            written += WriteOut(destination[written..]);
            _blockCrc = UpdateCrc(_blockCrc, destination[start..written]);
            if (_left == 0 && _repeatLeft == 0)
                EndBlock();
        }
        return written;
    }

    // The inverse BWT and the run-length stage: four equal bytes are followed by a count of further copies.
    private int WriteOut(Span<byte> destination)
    {
        var written = 0;
        var tt = _tt;
        while (written < destination.Length)
        {
            if (_repeatLeft > 0)
            {
                var count = Math.Min(_repeatLeft, destination.Length - written);
                destination.Slice(written, count).Fill((byte)_last);
                written += count;
                _repeatLeft -= count;
                continue;
            }
            if (_left == 0)
                break;
            var entry = tt[_tPos];
            var value = entry & 0xFF;
            _tPos = entry >> 8;
            _left--;
            if (_run == 4)
            {
                _repeatLeft = value;
                _run = 0;
                continue;
            }
            if (value == _last)
                _run++;
            else
            {
                _last = value;
                _run = 1;
            }
            destination[written++] = (byte)value;
        }
        return written;
    }

    private void EndBlock()
    {
        _inBlock = false;
        if (~_blockCrc != _blockCrcStored)
            throw new InvalidDataException("bzip2 block CRC mismatch.");
        _combinedCrc = ((_combinedCrc << 1) | (_combinedCrc >> 31)) ^ _blockCrcStored;
    }

    /// <summary>Reads the next block up to its inverse-BWT table; false at the stream's end marker.</summary>
    private bool StartBlock()
    {
        var magic = ((ulong)Bits(24) << 24) | Bits(24);
        var storedCrc = (uint)((Bits(16) << 16) | Bits(16));
        if (magic == EndMagic)
        {
            _ended = true;
            if (storedCrc != _combinedCrc)
                throw new InvalidDataException("bzip2 stream CRC mismatch.");
            return false;
        }
        if (magic != BlockMagic)
            throw new InvalidDataException("Bad bzip2 block header.");
        if (Bits(1) != 0)
            throw new NotSupportedException("Randomised bzip2 blocks are not supported.");
        var origPtr = (int)Bits(24);

        // The bytes in use, as a two-level bitmap.
        Span<byte> seqToUnseq = stackalloc byte[256];
        var inUse = 0;
        var inUse16 = (int)Bits(16);
        for (var i = 0; i < 16; i++)
        {
            if ((inUse16 & (0x8000 >> i)) == 0)
                continue;
            var used = (int)Bits(16);
            for (var j = 0; j < 16; j++)
                if ((used & (0x8000 >> j)) != 0)
                    seqToUnseq[inUse++] = (byte)(i * 16 + j);
        }
        if (inUse == 0)
            throw new InvalidDataException("bzip2 block uses no bytes.");
        var alphabet = inUse + 2;

        var groups = (int)Bits(3);
        var selectorCount = (int)Bits(15);
        if (groups is < 2 or > MaxGroups || selectorCount < 1)
            throw new InvalidDataException("Bad bzip2 coding tables.");
        var selectors = new byte[Math.Min(selectorCount, MaxSelectors)];
        Span<byte> order = stackalloc byte[MaxGroups];
        for (var i = 0; i < groups; i++)
            order[i] = (byte)i;
        for (var i = 0; i < selectorCount; i++)
        {
            var v = 0;
            while (Bits(1) == 1)
            {
                if (++v >= groups)
                    throw new InvalidDataException("Bad bzip2 selector.");
            }
            var group = order[v];
            for (; v > 0; v--)
                order[v] = order[v - 1];
            order[0] = group;
            if (i < selectors.Length)
                selectors[i] = group;
        }

        var tables = new HuffmanTable[groups];
        Span<byte> lengths = stackalloc byte[MaxAlphabet];
        for (var t = 0; t < groups; t++)
        {
            var length = (int)Bits(5);
            for (var i = 0; i < alphabet; i++)
            {
                while (true)
                {
                    if (length is < 1 or > 20)
                        throw new InvalidDataException("Bad bzip2 code length.");
                    if (Bits(1) == 0)
                        break;
                    length += Bits(1) == 0 ? 1 : -1;
                }
                lengths[i] = (byte)length;
            }
            tables[t] = new HuffmanTable(lengths[..alphabet]);
        }

        // Huffman-coded, move-to-front, zero-run-coded symbols into the block's bytes.
        var tt = _tt;
        Span<int> counts = stackalloc int[256];
        counts.Clear();
        Span<byte> front = stackalloc byte[256];
        for (var i = 0; i < 256; i++)
            front[i] = (byte)i;
        var endOfBlock = inUse + 1;
        var count = 0;
        var groupIndex = -1;
        var groupLeft = 0;
        HuffmanTable table = tables[0];
        int NextSymbol()
        {
            if (groupLeft == 0)
            {
                if (++groupIndex >= selectors.Length)
                    throw new InvalidDataException("bzip2 block runs past its selectors.");
                groupLeft = GroupSize;
                table = tables[selectors[groupIndex]];
            }
            groupLeft--;
            return table.Decode(this);
        }

        var symbol = NextSymbol();
        while (symbol != endOfBlock)
        {
            if (symbol <= 1)
            {
                // RUNA and RUNB write the run's length in bijective base 2.
                var run = 0;
                var weight = 1;
                do
                {
                    if (weight >= 2 * 1024 * 1024)
                        throw new InvalidDataException("bzip2 run too long.");
                    run += weight << symbol;
                    weight <<= 1;
                    symbol = NextSymbol();
                }
                while (symbol <= 1);
                var value = seqToUnseq[front[0]];
                if (run > _blockSizeMax - count)
                    throw new InvalidDataException("bzip2 block longer than its size.");
                counts[value] += run;
                if (count + run > tt.Length)
                    tt = GrowBlock(count + run);
                tt.AsSpan(count, run).Fill(value);
                count += run;
                continue;
            }
            if (count >= _blockSizeMax)
                throw new InvalidDataException("bzip2 block longer than its size.");
            var position = symbol - 1;
            var index = front[position];
            front[..position].CopyTo(front[1..]);
            front[0] = index;
            var b = seqToUnseq[index];
            counts[b]++;
            if (count == tt.Length)
                tt = GrowBlock(count + 1);
            tt[count++] = b;
            symbol = NextSymbol();
        }
        if (origPtr >= count)
            throw new InvalidDataException("bzip2 block origin out of range.");

        // Inverse BWT: each entry's upper bits link to the next entry of the original order.
        Span<int> next = stackalloc int[256];
        var sum = 0;
        for (var i = 0; i < 256; i++)
        {
            next[i] = sum;
            sum += counts[i];
        }
        for (var i = 0; i < count; i++)
        {
            var b = tt[i] & 0xFF;
            tt[next[b]++] |= i << 8;
        }

        _tPos = tt[origPtr] >> 8;
        _left = count;
        _last = -1;
        _run = 0;
        _repeatLeft = 0;
        _blockCrcStored = storedCrc;
        _blockCrc = 0xFFFFFFFF;
        _inBlock = true;
        return true;
    }

    // The block's buffer grows with what a block holds, up to the stream's block size: a small patch's streams
    // need a few kilobytes, not the 3.6 MB of a full block each, which would also bring on a full collection.
    private int[] GrowBlock(int needed)
    {
        var grown = new int[Math.Min(_blockSizeMax, Math.Max(needed, Math.Max(2 * _tt.Length, 16 * 1024)))];
        _tt.CopyTo(grown, 0);
        return _tt = grown;
    }

    private uint Bits(int count)
    {
        while (_bitCount < count)
        {
            if (_inputOffset == _inputCount)
            {
                _inputCount = _input.Read(_inputBuffer, 0, _inputBuffer.Length);
                _inputOffset = 0;
                if (_inputCount == 0)
                    throw new EndOfStreamException("The bzip2 stream ended early.");
            }
            _bits = (_bits << 8) | _inputBuffer[_inputOffset++];
            _bitCount += 8;
        }
        _bitCount -= count;
        return (uint)(_bits >> _bitCount) & ((1u << count) - 1);
    }

    /// <summary>A canonical Huffman code read one bit at a time past its shortest length.</summary>
    private sealed class HuffmanTable
    {
        private readonly int[] _limit = new int[MaxCodeLength + 1];
        private readonly int[] _base = new int[MaxCodeLength + 1];
        private readonly int[] _perm = new int[MaxAlphabet];
        private readonly int _minLength;

        public HuffmanTable(ReadOnlySpan<byte> lengths)
        {
            int min = 32, max = 0;
            foreach (var length in lengths)
            {
                min = Math.Min(min, length);
                max = Math.Max(max, length);
            }
            _minLength = min;
            var p = 0;
            for (var length = min; length <= max; length++)
                for (var symbol = 0; symbol < lengths.Length; symbol++)
                    if (lengths[symbol] == length)
                        _perm[p++] = symbol;
            foreach (var length in lengths)
                _base[length + 1]++;
            for (var i = 1; i <= MaxCodeLength; i++)
                _base[i] += _base[i - 1];
            var code = 0;
            for (var length = min; length <= max; length++)
            {
                code += _base[length + 1] - _base[length];
                _limit[length] = code - 1;
                code <<= 1;
            }
            for (var length = min + 1; length <= max; length++)
                _base[length] = ((_limit[length - 1] + 1) << 1) - _base[length];
        }

        public int Decode(Bzip2Decoder reader)
        {
            var length = _minLength;
            var code = (int)reader.Bits(length);
            while (code > _limit[length])
            {
                if (++length > 20)
                    throw new InvalidDataException("Bad bzip2 code.");
                code = (code << 1) | (int)reader.Bits(1);
            }
            var index = code - _base[length];
            if (index < 0 || index >= MaxAlphabet)
                throw new InvalidDataException("Bad bzip2 code.");
            return _perm[index];
        }
    }

    // The CRC-32 of bzip2 (most significant bit first), eight bytes at a step through eight tables laid end to end.
    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        ref var t = ref MemoryMarshal.GetArrayDataReference(CrcTables);
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            var c = crc ^ BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i, 4));
            var d = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i + 4, 4));
            crc = Unsafe.Add(ref t, 7 * 256 + (int)(c >> 24)) ^ Unsafe.Add(ref t, 6 * 256 + (int)((c >> 16) & 0xFF))
                ^ Unsafe.Add(ref t, 5 * 256 + (int)((c >> 8) & 0xFF)) ^ Unsafe.Add(ref t, 4 * 256 + (int)(c & 0xFF))
                ^ Unsafe.Add(ref t, 3 * 256 + (int)(d >> 24)) ^ Unsafe.Add(ref t, 2 * 256 + (int)((d >> 16) & 0xFF))
                ^ Unsafe.Add(ref t, 256 + (int)((d >> 8) & 0xFF)) ^ Unsafe.Add(ref t, (int)(d & 0xFF));
        }
        for (; i < data.Length; i++)
            crc = (crc << 8) ^ Unsafe.Add(ref t, (int)((crc >> 24) ^ data[i]));
        return crc;
    }

    private static uint[] MakeCrcTables()
    {
        var tables = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i << 24;
            for (var k = 0; k < 8; k++)
                c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            tables[i] = c;
        }
        for (var k = 1; k < 8; k++)
            for (var i = 0; i < 256; i++)
            {
                var previous = tables[(k - 1) * 256 + i];
                tables[k * 256 + i] = (previous << 8) ^ tables[previous >> 24];
            }
        return tables;
    }
}
