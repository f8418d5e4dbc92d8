using System.Numerics;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    int[] candidateSlots = new int[64];
    float[] candidateKeys = new float[64];
    NetworkObject?[] slotObjects = new NetworkObject?[64];
    int[] candidateEncodings = new int[64];
    uint[] candidateAges = new uint[64];
    int[] cellOf = new int[64];
    Vector3[] positionOf = new Vector3[64];
    int[] filtered = new int[64];
    int lastSentTick;

    // Per slot: the last tick whose words were prepared, and the last prepared tick whose words differed from the
    // ones before. A client that acknowledged words at or after the change holds the current words, however long ago.
    int[] preparedTick = new int[64];
    int[] changedTick = new int[64];

    /// <summary>After the ticks: one datagram per client, deltas against what it acknowledged, most urgent first.</summary>
    void SendSnapshots()
    {
        if (Mode == GameMode.Single || connections.Count == 0 || Tick == lastSentTick)
            return;
        lastSentTick = Tick;
        PrepareSendWords();
        for (var i = 0; i < connections.Count; i++)
            SendSnapshot(connections[i]);
        Costs.SnapshotsSent += connections.Count;
    }

    /// <summary>
    /// The words as peers receive them (behaviours may quantise), once per object and tick, into the history every
    /// client's baseline points at.
    /// </summary>
    void PrepareSendWords()
    {
        if (slotObjects.Length < slotCount)
        {
            Array.Resize(ref slotObjects, slotCount * 2);
            Array.Resize(ref cellOf, slotCount * 2);
            Array.Resize(ref positionOf, slotCount * 2);
            Array.Resize(ref candidateSlots, slotCount * 2);
            Array.Resize(ref candidateKeys, slotCount * 2);
            Array.Resize(ref candidateEncodings, slotCount * 2);
            Array.Resize(ref candidateAges, slotCount * 2);
            Array.Resize(ref preparedTick, slotCount * 2);
            Array.Resize(ref changedTick, slotCount * 2);
        }
        FitSharedState();
        Array.Clear(slotObjects);
        var totalWords = 0;
        foreach (var o in objects)
        {
            if (!o.spawned || o.Slot < 0)
                continue;
            slotObjects[o.Slot] = o;
            var h = sentHistory[o.Slot];
            h.Fit(o.Words.Length);
            var w = h.Row(Tick);
            o.Words.AsSpan().CopyTo(w);
            h.Ticks[Tick & (HistoryTicks - 1)] = Tick;
            h.Ids[Tick & (HistoryTicks - 1)] = o.Id.Raw;
            foreach (var b in o.SendPreparers)
                b.PrepareSend(w.Slice(b.WordOffset, b.WordCount));
            sharedSlot[o.Slot] = o.SharedWithAll;
            var previous = preparedTick[o.Slot];
            var i = previous & (HistoryTicks - 1);
            if (previous <= 0 || h.Ticks[i] != previous || h.Ids[i] != o.Id.Raw || !w.SequenceEqual(h.Row(previous)))
                changedTick[o.Slot] = Tick;
            preparedTick[o.Slot] = Tick;
            totalWords += o.Words.Length;
            positionOf[o.Slot] = o.Transform.Position;
            if (InterestManagement)
                cellOf[o.Slot] = InterestGrid.CellOf(positionOf[o.Slot]);
        }
        FitEncodingBuffer(totalWords);
        encoder = new BitWriter(encodingBuffer, encodingBuffer.Length);
    }

    ReadOnlySpan<int> SendWords(int slot) => sentHistory[slot].Row(Tick);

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
        packet.Tick = Tick;
        packet.Count = 0;
        packet.WordsUsed = 0;
        c.SentSeqs[seq % SentRing] = seq;
        c.SentAcked[seq % SentRing] = false;

        // Candidates: objects in interest whose words differ from what the client acknowledged.
        var n = 0;
        var deferred = false;
        for (var slot = 0; slot < slotCount; slot++)
        {
            var o = slotObjects[slot];
            if (o is null)
                continue;
            var interested = Interested(c, o);
            if (interested == c.OutsideAt(slot))
                SendInterestChange(c, o, interested);
            if (!interested)
                continue;
            ref var b = ref c.BaselineAt(slot);
            if (HoldsCurrentWords(b, o))
                continue;
            var baseWords = BaseOf(b, o, seq);
            var encoding = NotCached;
            if (sharedSlot[slot] && (baseWords.IsEmpty || b.Shared))
            {
                encoding = SharedEncoding(o, baseWords.IsEmpty ? 0 : b.Tick, SendWords(slot), baseWords);
                if (encoding == Unchanged)
                    continue;
            }
            else
            {
                // Against the acknowledged copy, however old: words it still matches need not go out again.
                var words = Effective(c, o, b);
                var acked = b.Seq != 0 ? AckedWords(b, o) : default;
                if (acked.IsEmpty ? IsZero(words) : words.SequenceEqual(acked))
                    continue;
            }
            var period = SendPeriod(c, o);
            if ((seq + (uint)slot) % period != 0)
            {
                deferred = true;
                continue;
            }
            candidateEncodings[slot] = encoding;
            candidateAges[slot] = baseWords.IsEmpty ? 0 : seq - b.Seq;
            var weight = o.Priority * (o.InputAuthority == c.Player ? 4 : 1);
            candidateSlots[n] = slot;
            // Nearer first when the budget runs short: the far ones wait, and weigh more the longer they wait.
            candidateKeys[n] = -weight * (1 + b.Stale) / period;
            n++;
        }
        Array.Sort(candidateKeys, candidateSlots, 0, n);

        var room = SnapshotBytes(c);
        var full = Math.Min(SnapshotBudget, transport!.MaxUnreliableSize);
        var w = new BitWriter(sendBuffer, Math.Min(room, full));
        w.WriteBits((uint)MessageType.Snapshot, 8);
        w.WriteBits(seq, 32);
        w.WriteBits((uint)Tick, 32);
        w.WriteBits((uint)c.Inputs.LatestTick, 32);
        // 255 says no input has arrived since the last snapshot: the client then has no news of its lead, and an
        // old figure told again would keep correcting a clock that no longer feeds the server.
        w.WriteBits(c.Margin == int.MaxValue ? 255u : (uint)Math.Clamp(c.Margin + 128, 0, 254), 8);
        c.Margin = int.MaxValue;
        // Room for the end of the list and the completeness bit.
        var limit = w.Limit - 9;
        var complete = !deferred;
        var misses = 0;
        for (var i = 0; i < n; i++)
        {
            if (misses >= 3 || limit - w.BitPosition < 48)
            {
                // Full: the rest wait, and weigh more next time.
                c.BaselineAt(candidateSlots[i]).Stale++;
                complete = false;
                continue;
            }
            var slot = candidateSlots[i];
            var o = slotObjects[slot]!;
            ref var b = ref c.BaselineAt(slot);
            var mark = w.BitPosition;
            var encoding = candidateEncodings[slot];
            // The baseline's age (plus one: a zero ends the list), then what is the same for every client.
            w.WriteVar(candidateAges[slot] + 1);
            ReadOnlySpan<int> words;
            if (encoding >= 0)
            {
                // Shared words: the history holds them, so only their count is recorded below.
                words = default;
                w.WriteBitsFrom(encodingBuffer, encodingStarts[encoding], encodingBits[encoding]);
            }
            else
            {
                words = sharedSlot[slot] ? SendWords(slot) : Effective(c, o, b);
                WriteObject(ref w, o, words, BaseOf(b, o, seq));
            }
            if (w.Overflow || w.BitPosition > limit)
            {
                w.Rewind(mark);
                b.Stale++;
                // Under a rate cap the most urgent object that does not fit holds the room, so that what the cap
                // gives builds up until it does: smaller ones would otherwise take it tick after tick, and a large
                // object (one sent whole) would never go.
                misses = room < full ? 3 : misses + 1;
                complete = false;
                continue;
            }
            b.Stale = 0;
            RecordSent(packet, o, slot, words, sharedSlot[slot]);
        }
        w.WriteVar(0);
        // Complete: every object this client would get and that is left out equals what it last received.
        w.WriteBool(complete);
        SendTo(c, w, DeliveryChannel.Unreliable);
    }

    /// <summary>
    /// Whether the client acknowledged words that everyone receives and that have not changed since: then nothing is
    /// sent, however old the acknowledgement (a baseline past its age would otherwise send a still object whole).
    /// </summary>
    bool HoldsCurrentWords(in Baseline b, NetworkObject o) =>
        b.Shared && b.Seq != 0 && b.Id == o.Id.Raw && sharedSlot[o.Slot] && b.Tick >= changedTick[o.Slot];

    /// <summary>
    /// How often a changed object goes to this player: every snapshot, or far from the player's focus every second,
    /// third or fourth by distance, objects spread over the turns by slot. The player's own objects always go.
    /// </summary>
    uint SendPeriod(Connection c, NetworkObject o)
    {
        if (FullRateDistance <= 0 || c.Focus is not { } focus || o.InputAuthority == c.Player)
            return 1;
        var d = Vector3.DistanceSquared(focus, positionOf[o.Slot]);
        var near = FullRateDistance * FullRateDistance;
        return d <= near ? 1u
            : d <= 4 * near ? 2u
            : d <= 16 * near ? 3u
            : 4u;
    }

    /// <summary>
    /// The room of this client's next snapshot: the usual budget, or under a rate cap what the cap has let build up
    /// since, less everything else that went to the client (at most one full datagram's worth is saved up). A client
    /// whose reliable traffic took more than that gets the header alone, which tells it the tick and what arrived.
    /// </summary>
    int SnapshotBytes(Connection c)
    {
        ChargeWire(c);
        var ticks = c.LastSnapshotTick == 0 ? 1 : Math.Max(0, Tick - c.LastSnapshotTick);
        c.LastSnapshotTick = Tick;
        if (MaxSendBytesPerSecond <= 0)
        {
            c.Allowance = 0;
            return SnapshotBudget;
        }
        // What is owed stops at a second's worth: a larger burst (many objects spawned at once) goes over the cap
        // once rather than keeping the client's snapshots empty for seconds.
        var full = Math.Min(SnapshotBudget, transport!.MaxUnreliableSize);
        c.Allowance = Math.Clamp(c.Allowance + MaxSendBytesPerSecond * ticks * (double)DeltaTime, -MaxSendBytesPerSecond, full);
        return (int)Math.Clamp(c.Allowance, SnapshotHeaderBytes, full);
    }

    /// <summary>A snapshot's header and the end of its empty list.</summary>
    const int SnapshotHeaderBytes = 16;

    static bool IsZero(ReadOnlySpan<int> words) => words.IndexOfAnyExcept(0) < 0;

    ReadOnlySpan<int> BaseOf(in Baseline b, NetworkObject o, uint seq) =>
        b.Seq != 0 && seq - b.Seq <= MaxBaselineAge ? AckedWords(b, o) : default;

    /// <summary>The words <paramref name="b"/> holds for <paramref name="o"/>, or none.</summary>
    ReadOnlySpan<int> AckedWords(in Baseline b, NetworkObject o)
    {
        if (b.Id != o.Id.Raw)
            return default;
        if (b.Shared)
            return sentHistory[o.Slot].At(b.Id, b.Tick);
        return b.Words?.Length == o.Words.Length ? b.Words : default;
    }

    /// <summary>The words this client gets: behaviours that do not replicate to it keep the acknowledged values.</summary>
    ReadOnlySpan<int> Effective(Connection c, NetworkObject o, in Baseline b)
    {
        var words = SendWords(o.Slot);
        if (sharedSlot[o.Slot])
            return words;
        if (filtered.Length < words.Length)
            filtered = new int[words.Length * 2];
        var f = filtered.AsSpan(0, words.Length);
        words.CopyTo(f);
        var baseWords = AckedWords(b, o);
        foreach (var x in o.Behaviours)
            if (!x.Replicates(c.Player))
            {
                var range = f.Slice(x.WordOffset, x.WordCount);
                if (baseWords.IsEmpty)
                    range.Clear();
                else
                    baseWords.Slice(x.WordOffset, x.WordCount).CopyTo(range);
            }
        return f;
    }

    /// <summary>An object's id, word count and words against its baseline.</summary>
    static void WriteObject(ref BitWriter w, NetworkObject o, ReadOnlySpan<int> words, ReadOnlySpan<int> baseWords)
    {
        w.WriteVar(o.Id.Raw);
        w.WriteVar((uint)words.Length);
        WriteDelta(ref w, words, baseWords);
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

    /// <summary>
    /// Remembers what went out: for words everyone receives, which object and tick (the history holds them); for
    /// words filtered for this client, a copy.
    /// </summary>
    static void RecordSent(SentPacket p, NetworkObject o, int slot, ReadOnlySpan<int> words, bool shared)
    {
        if (p.Count == p.Ids.Length)
        {
            Array.Resize(ref p.Ids, p.Count * 2);
            Array.Resize(ref p.Slots, p.Count * 2);
            Array.Resize(ref p.Offsets, p.Count * 2);
            Array.Resize(ref p.Lengths, p.Count * 2);
        }
        p.Ids[p.Count] = o.Id.Raw;
        p.Slots[p.Count] = slot;
        p.Lengths[p.Count] = shared ? o.Words.Length : words.Length;
        if (shared)
            p.Offsets[p.Count] = -1;
        else
        {
            if (p.WordsUsed + words.Length > p.Words.Length)
                Array.Resize(ref p.Words, Math.Max(p.Words.Length * 2, p.WordsUsed + words.Length));
            p.Offsets[p.Count] = p.WordsUsed;
            words.CopyTo(p.Words.AsSpan(p.WordsUsed));
            p.WordsUsed += words.Length;
        }
        p.Count++;
    }
}
