namespace Tellimo.Netcode;

/// <summary>
/// Writes bits into a fixed buffer, low bit first, through a 64-bit accumulator; past the limit it only remembers
/// that it overflowed.
/// </summary>
internal struct BitWriter
{
    readonly byte[] buffer;
    readonly int limitBits;
    int bytePosition;
    ulong scratch;
    int scratchBits;

    public BitWriter(byte[] buffer, int limitBytes, int startByte = 0)
    {
        this.buffer = buffer;
        limitBits = Math.Min(limitBytes, buffer.Length) * 8;
        bytePosition = startByte;
        scratch = 0;
        scratchBits = 0;
        Overflow = false;
    }

    public bool Overflow { get; private set; }

    public readonly int BitPosition => bytePosition * 8 + scratchBits;

    public readonly int Limit => limitBits;

    /// <summary>Bytes written, the last partial one included (it is stored by <see cref="Finish"/>).</summary>
    public readonly int BytesUsed => bytePosition + (scratchBits > 0 ? 1 : 0);

    public void Finish()
    {
        if (scratchBits > 0 && bytePosition < buffer.Length)
            buffer[bytePosition] = (byte)scratch;
    }

    /// <summary>Goes back to an earlier <see cref="BitPosition"/>, forgetting what came after.</summary>
    public void Rewind(int bits)
    {
        var pos = bits >> 3;
        var rest = bits & 7;
        if (pos < bytePosition)
            scratch = (ulong)(buffer[pos] & ((1 << rest) - 1));
        else
            scratch &= (1UL << rest) - 1;
        bytePosition = pos;
        scratchBits = rest;
        Overflow = false;
    }

    public void WriteBits(uint value, int count)
    {
        if (count == 0)
            return;
        if (BitPosition + count > limitBits)
        {
            Overflow = true;
            return;
        }
        if (count < 32)
            value &= (1u << count) - 1;
        scratch |= (ulong)value << scratchBits;
        scratchBits += count;
        if (scratchBits < 8)
            return;
        // Whole bytes go out together; fewer than eight bits stay behind.
        var whole = scratchBits >> 3;
        if (bytePosition + 8 <= buffer.Length)
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(bytePosition, 8), scratch);
        else
            for (var i = 0; i < whole; i++)
                buffer[bytePosition + i] = (byte)(scratch >> (8 * i));
        bytePosition += whole;
        scratch = whole == 8 ? 0 : scratch >> (8 * whole);
        scratchBits -= 8 * whole;
    }

    /// <summary>Pads to a whole byte and stores it, so what follows starts at <see cref="BytesUsed"/>.</summary>
    public void Align()
    {
        if (scratchBits > 0)
            WriteBits(0, 8 - scratchBits);
    }

    /// <summary>Appends <paramref name="bits"/> bits that another writer left from byte <paramref name="start"/> on.</summary>
    public void WriteBitsFrom(byte[] source, int start, int bits)
    {
        while (bits >= 32)
        {
            WriteBits(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(source.AsSpan(start, 4)), 32);
            start += 4;
            bits -= 32;
        }
        if (bits > 0)
        {
            uint rest = 0;
            for (var i = 0; i < (bits + 7) >> 3; i++)
                rest |= (uint)source[start + i] << (8 * i);
            WriteBits(rest, bits);
        }
    }

    public void WriteBool(bool v) => WriteBits(v ? 1u : 0u, 1);

    /// <summary>Seven bits at a time with a continuation bit: small numbers are small.</summary>
    public void WriteVar(uint v)
    {
        while (v >= 0x80)
        {
            WriteBits((v & 0x7F) | 0x80, 8);
            v >>= 7;
        }
        WriteBits(v, 8);
    }

    /// <summary>A word's difference from its base: the count of significant bits, then those bits.</summary>
    public void WriteXor(uint x)
    {
        var n = 32 - System.Numerics.BitOperations.LeadingZeroCount(x);
        WriteBits((uint)(n - 1), 5);
        WriteBits(x, n);
    }
}

/// <summary>Reads what <see cref="BitWriter"/> wrote; past the end it reads zeros and turns <see cref="Ok"/> false.</summary>
internal ref struct BitReader
{
    readonly ReadOnlySpan<byte> data;
    int bitPosition;

    public BitReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        bitPosition = 0;
        Ok = true;
    }

    public bool Ok { get; private set; }

    public readonly int BitsLeft => data.Length * 8 - bitPosition;

    public uint ReadBits(int count)
    {
        if (count == 0)
            return 0;
        if (count > 32 || bitPosition + count > data.Length * 8)
        {
            Ok = false;
            bitPosition = data.Length * 8;
            return 0;
        }
        var first = bitPosition >> 3;
        if (first + 8 <= data.Length)
        {
            // One unaligned 64-bit load holds any 32 bits that start inside its first byte.
            var word = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(first, 8)) >> (bitPosition & 7);
            bitPosition += count;
            return (uint)(word & ((1UL << count) - 1));
        }
        uint value = 0;
        var shift = 0;
        while (count > 0)
        {
            var byteIndex = bitPosition >> 3;
            var bitIndex = bitPosition & 7;
            var take = Math.Min(8 - bitIndex, count);
            var bits = (uint)(data[byteIndex] >> bitIndex) & ((1u << take) - 1);
            value |= bits << shift;
            shift += take;
            bitPosition += take;
            count -= take;
        }
        return value;
    }

    public bool ReadBool() => ReadBits(1) != 0;

    /// <summary>Passes over <paramref name="count"/> bits unread.</summary>
    public void Skip(int count)
    {
        if (count < 0 || bitPosition + count > data.Length * 8)
        {
            Ok = false;
            bitPosition = data.Length * 8;
            return;
        }
        bitPosition += count;
    }

    public uint ReadVar()
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadBits(8);
            v |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0 || !Ok)
                return v;
        }
        Ok = false;
        return 0;
    }

    public uint ReadXor()
    {
        var n = (int)ReadBits(5) + 1;
        return ReadBits(n);
    }
}
