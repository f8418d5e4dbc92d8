namespace Tellimo.Netcode;

/// <summary>Writes bits into a fixed buffer, low bit first; past the end it only remembers that it overflowed.</summary>
internal struct BitWriter
{
    byte[] buffer;
    int bitPosition;
    int limitBits;

    public BitWriter(byte[] buffer, int limitBytes)
    {
        this.buffer = buffer;
        bitPosition = 0;
        limitBits = Math.Min(limitBytes, buffer.Length) * 8;
        Overflow = false;
    }

    public bool Overflow { get; private set; }

    public int BitPosition
    {
        readonly get => bitPosition;
        set => bitPosition = value;
    }

    public readonly int BytesUsed => (bitPosition + 7) >> 3;

    public readonly int Limit => limitBits;

    public void Rewind(int bits)
    {
        bitPosition = bits;
        Overflow = false;
    }

    public void WriteBits(uint value, int count)
    {
        if (count == 0)
            return;
        if (bitPosition + count > limitBits)
        {
            Overflow = true;
            return;
        }
        if (count < 32)
            value &= (1u << count) - 1;
        while (count > 0)
        {
            var byteIndex = bitPosition >> 3;
            var bitIndex = bitPosition & 7;
            if (bitIndex == 0)
                buffer[byteIndex] = 0;
            var take = Math.Min(8 - bitIndex, count);
            buffer[byteIndex] |= (byte)((value & ((1u << take) - 1)) << bitIndex);
            value >>= take;
            bitPosition += take;
            count -= take;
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
