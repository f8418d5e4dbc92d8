namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    int[] candidateSlots = new int[64];
    float[] candidateKeys = new float[64];
    NetworkObject?[] slotObjects = new NetworkObject?[64];
    int[][] sendWords = new int[64][];
    int[] cellOf = new int[64];
    int[] filtered = new int[64];
    int lastSentTick;

    /// <summary>After the ticks: one datagram per client, deltas against what it acknowledged, most urgent first.</summary>
    void SendSnapshots()
    {
        if (Mode == GameMode.Single || connections.Count == 0 || Tick == lastSentTick)
            return;
        lastSentTick = Tick;
        PrepareSendWords();
        for (var i = 0; i < connections.Count; i++)
            SendSnapshot(connections[i]);
    }

    /// <summary>The words as peers receive them (behaviours may quantise), once per object and tick.</summary>
    void PrepareSendWords()
    {
        if (slotObjects.Length < slotCount)
        {
            Array.Resize(ref slotObjects, slotCount * 2);
            Array.Resize(ref sendWords, slotCount * 2);
            Array.Resize(ref cellOf, slotCount * 2);
            Array.Resize(ref candidateSlots, slotCount * 2);
            Array.Resize(ref candidateKeys, slotCount * 2);
        }
        Array.Clear(slotObjects);
        foreach (var o in objects)
        {
            if (!o.spawned || o.Slot < 0)
                continue;
            slotObjects[o.Slot] = o;
            var w = sendWords[o.Slot];
            if (w is null || w.Length != o.Words.Length)
                sendWords[o.Slot] = w = new int[o.Words.Length];
            o.Words.AsSpan().CopyTo(w);
            foreach (var b in o.Behaviours)
                b.PrepareSend(w.AsSpan(b.WordOffset, b.WordCount));
            if (InterestManagement)
                cellOf[o.Slot] = InterestGrid.CellOf(o.Transform.Position);
        }
    }

    bool Interested(Connection c, NetworkObject o) =>
        !InterestManagement
        || o.IsGlobal
        || o.InputAuthority == c.Player
        || o.AlwaysInterested?.Contains(c.Player) == true
        || c.Cells.Contains(cellOf[o.Slot]);

    void SendSnapshot(Connection c)
    {
        var seq = ++c.Seq;
        var packet = c.Sent[seq % SentRing];
        packet.Seq = seq;
        packet.Count = 0;
        packet.WordsUsed = 0;
        packet.Acked = false;

        // Candidates: objects in interest whose words differ from what the client acknowledged.
        var n = 0;
        for (var slot = 0; slot < slotCount; slot++)
        {
            var o = slotObjects[slot];
            if (o is null || !Interested(c, o))
                continue;
            var b = c.BaselineAt(slot);
            var words = Effective(c, o, b);
            var baseWords = BaseOf(b, o, seq);
            if (baseWords.IsEmpty ? IsZero(words) : words.SequenceEqual(baseWords))
                continue;
            var weight = o.Priority * (o.InputAuthority == c.Player ? 4 : 1);
            candidateSlots[n] = slot;
            candidateKeys[n] = -weight * (1 + b.Stale);
            n++;
        }
        Array.Sort(candidateKeys, candidateSlots, 0, n);

        var w = new BitWriter(sendBuffer, Math.Min(SnapshotBudget, transport!.MaxUnreliableSize));
        w.WriteBits((uint)MessageType.Snapshot, 8);
        w.WriteBits(seq, 32);
        w.WriteBits((uint)Tick, 32);
        w.WriteBits((uint)c.Inputs.LatestTick, 32);
        if (c.Margin != int.MaxValue)
            c.LastMargin = c.Margin;
        c.Margin = int.MaxValue;
        w.WriteBits((uint)Math.Clamp(c.LastMargin + 128, 0, 255), 8);
        var limit = w.Limit - 8;
        var misses = 0;
        for (var i = 0; i < n; i++)
        {
            if (misses >= 3 || limit - w.BitPosition < 48)
            {
                // Full: the rest wait, and weigh more next time.
                c.BaselineAt(candidateSlots[i]).Stale++;
                continue;
            }
            var slot = candidateSlots[i];
            var o = slotObjects[slot]!;
            var b = c.BaselineAt(slot);
            var mark = w.BitPosition;
            var words = Effective(c, o, b);
            var baseWords = BaseOf(b, o, seq);
            w.WriteVar(o.Id.Raw);
            w.WriteVar((uint)words.Length);
            w.WriteVar(baseWords.IsEmpty ? 0 : seq - b.Seq);
            WriteDelta(ref w, words, baseWords);
            if (w.Overflow || w.BitPosition > limit)
            {
                w.Rewind(mark);
                b.Stale++;
                misses++;
                continue;
            }
            b.Stale = 0;
            RecordSent(packet, o, slot, words);
        }
        w.WriteVar(0);
        c.BytesSent += w.BytesUsed;
        Send(c.Id, w, DeliveryChannel.Unreliable);
    }

    static bool IsZero(ReadOnlySpan<int> words) => words.IndexOfAnyExcept(0) < 0;

    ReadOnlySpan<int> BaseOf(Baseline b, NetworkObject o, uint seq) =>
        b.Id == o.Id.Raw && b.Seq != 0 && seq - b.Seq <= MaxBaselineAge && b.Words.Length == o.Words.Length ? b.Words : default;

    /// <summary>The words this client gets: behaviours that do not replicate to it keep the acknowledged values.</summary>
    ReadOnlySpan<int> Effective(Connection c, NetworkObject o, Baseline b)
    {
        var words = sendWords[o.Slot];
        var filter = false;
        foreach (var x in o.Behaviours)
            filter |= !x.ReplicatesToAll;
        if (!filter)
            return words;
        if (filtered.Length < words.Length)
            filtered = new int[words.Length * 2];
        var f = filtered.AsSpan(0, words.Length);
        words.CopyTo(f);
        var baseWords = b.Id == o.Id.Raw && b.Words.Length == words.Length ? b.Words : null;
        foreach (var x in o.Behaviours)
            if (!x.Replicates(c.Player))
            {
                var range = f.Slice(x.WordOffset, x.WordCount);
                if (baseWords is null)
                    range.Clear();
                else
                    baseWords.AsSpan(x.WordOffset, x.WordCount).CopyTo(range);
            }
        return f;
    }

    /// <summary>Groups of eight words: a bit per group, then a bit per word, then each changed word's xor.</summary>
    static void WriteDelta(ref BitWriter w, ReadOnlySpan<int> words, ReadOnlySpan<int> baseWords)
    {
        var zeroBase = baseWords.IsEmpty;
        for (var g = 0; g < words.Length; g += 8)
        {
            var len = Math.Min(8, words.Length - g);
            var now = words.Slice(g, len);
            var any = zeroBase ? now.IndexOfAnyExcept(0) >= 0 : !now.SequenceEqual(baseWords.Slice(g, len));
            w.WriteBool(any);
            if (!any)
                continue;
            for (var i = 0; i < len; i++)
            {
                var x = (uint)(now[i] ^ (zeroBase ? 0 : baseWords[g + i]));
                w.WriteBool(x != 0);
                if (x != 0)
                    w.WriteXor(x);
            }
        }
    }

    static void RecordSent(SentPacket p, NetworkObject o, int slot, ReadOnlySpan<int> words)
    {
        if (p.Count == p.Ids.Length)
        {
            Array.Resize(ref p.Ids, p.Count * 2);
            Array.Resize(ref p.Slots, p.Count * 2);
            Array.Resize(ref p.Offsets, p.Count * 2);
        }
        if (p.WordsUsed + words.Length > p.Words.Length)
            Array.Resize(ref p.Words, Math.Max(p.Words.Length * 2, p.WordsUsed + words.Length));
        p.Ids[p.Count] = o.Id.Raw;
        p.Slots[p.Count] = slot;
        p.Offsets[p.Count] = p.WordsUsed;
        words.CopyTo(p.Words.AsSpan(p.WordsUsed));
        p.WordsUsed += words.Length;
        p.Count++;
    }
}
