namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    /// <summary>Ticks of sent words kept per object; a client's baseline older than this is sent whole.</summary>
    const int HistoryTicks = 64;

    /// <summary>Different baselines per object whose encodings one send keeps for the clients that share them.</summary>
    const int EncodingWays = 4;

    /// <summary>The words of one object slot as sent at each of the last ticks, for every client to share.</summary>
    sealed class SlotHistory
    {
        public int WordCount = -1;
        public int[] Words = [];
        public readonly int[] Ticks = new int[HistoryTicks];
        public readonly uint[] Ids = new uint[HistoryTicks];

        public void Fit(int wordCount)
        {
            if (wordCount == WordCount)
                return;
            WordCount = wordCount;
            Words = new int[wordCount * HistoryTicks];
            Array.Clear(Ticks);
            Array.Clear(Ids);
        }

        public Span<int> Row(int tick) => Words.AsSpan((tick & (HistoryTicks - 1)) * WordCount, WordCount);

        public ReadOnlySpan<int> At(uint id, int tick)
        {
            var i = tick & (HistoryTicks - 1);
            return tick > 0 && Ticks[i] == tick && Ids[i] == id ? Row(tick) : default;
        }
    }

    SlotHistory[] sentHistory = [];
    bool[] sharedSlot = new bool[64];

    // One send's delta encodings, by object slot and baseline tick (0: against nothing). A body of bits starts on a
    // whole byte of the encoding buffer; a length of -1 means the words equal the baseline.
    int[] encodingTicks = new int[64 * EncodingWays];
    int[] encodingStarts = new int[64 * EncodingWays];
    int[] encodingBits = new int[64 * EncodingWays];
    int[] encodingCount = new int[64];
    byte[] encodingBuffer = new byte[1 << 16];
    BitWriter encoder;

    const int Unchanged = -1;
    const int NotCached = -2;

    void FitSharedState()
    {
        if (sentHistory.Length < slotCount)
        {
            var grown = new SlotHistory[slotCount * 2];
            sentHistory.CopyTo(grown, 0);
            for (var i = sentHistory.Length; i < grown.Length; i++)
                grown[i] = new SlotHistory();
            sentHistory = grown;
            Array.Resize(ref sharedSlot, grown.Length);
            Array.Resize(ref encodingTicks, grown.Length * EncodingWays);
            Array.Resize(ref encodingStarts, grown.Length * EncodingWays);
            Array.Resize(ref encodingBits, grown.Length * EncodingWays);
            Array.Resize(ref encodingCount, grown.Length);
        }
        Array.Clear(encodingCount);
    }

    /// <summary>Room for two encodings of every object, each at its largest, so most sends fit the buffer.</summary>
    void FitEncodingBuffer(int totalWords)
    {
        var need = 2 * (totalWords * 38 / 8 + slotCount * 16) + 64;
        if (encodingBuffer.Length < need)
            encodingBuffer = new byte[need * 2];
    }

    /// <summary>
    /// The shared encoding of a slot's words against one baseline: its index, <see cref="Unchanged"/>, or
    /// <see cref="NotCached"/> when the client must be encoded alone.
    /// </summary>
    int SharedEncoding(NetworkObject o, int baseTick, ReadOnlySpan<int> words, ReadOnlySpan<int> baseWords)
    {
        var slot = o.Slot;
        var first = slot * EncodingWays;
        var count = encodingCount[slot];
        for (var i = first; i < first + count; i++)
            if (encodingTicks[i] == baseTick)
                return encodingBits[i] == Unchanged ? Unchanged : i;
        var unchanged = baseWords.IsEmpty ? IsZero(words) : words.SequenceEqual(baseWords);
        if (unchanged && count == EncodingWays)
            return Unchanged;
        if (count == EncodingWays)
            return NotCached;
        var e = first + count;
        encodingTicks[e] = baseTick;
        if (unchanged)
        {
            encodingBits[e] = Unchanged;
            encodingCount[slot]++;
            return Unchanged;
        }
        var start = encoder.BitPosition;
        WriteObject(ref encoder, o, words, baseWords);
        var bits = encoder.BitPosition - start;
        encoder.Align();
        if (encoder.Overflow)
        {
            encoder.Rewind(start);
            return NotCached;
        }
        encodingStarts[e] = start >> 3;
        encodingBits[e] = bits;
        encodingCount[slot]++;
        return e;
    }
}
