using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int VersionRing = 64;
    const int InterpRing = 16;
    const int HistoryRing = 64;

    /// <summary>Ticks the proxies are drawn behind the newest server state.</summary>
    public double InterpolationDelayTicks { get; set; } = 4;

    /// <summary>How many ticks early the server wants each input.</summary>
    public int TargetInputMargin { get; set; } = 4;

    /// <summary>Times the server's words of a predicted object differed from what this client predicted for that tick.</summary>
    public int PredictionMismatches { get; private set; }

    /// <summary>What the client knows of one object's server state, spawned or not yet.</summary>
    sealed class Record
    {
        public uint Id;
        public int WordCount;
        public readonly uint[] Seqs = new uint[VersionRing];
        public readonly int[][] Versions = new int[VersionRing][];
        public uint LatestSeq;
        public int LatestTick;
        public readonly int[] InterpTicks = new int[InterpRing];
        public readonly int[][] InterpWords = new int[InterpRing][];
        public int InterpCount;

        public int[]? Find(uint seq) => Seqs[seq % VersionRing] == seq ? Versions[seq % VersionRing] : null;

        public int[] SlotFor(uint seq)
        {
            var i = seq % VersionRing;
            return Versions[i] ??= new int[WordCount];
        }

        public void PushInterp(int tick, int[] words)
        {
            var i = InterpCount++ % InterpRing;
            InterpTicks[i] = tick;
            words.CopyTo(InterpWords[i] ??= new int[WordCount], 0);
        }
    }

    sealed class History
    {
        public readonly int[] Ticks = new int[HistoryRing];
        public readonly int[][] Words = new int[HistoryRing][];
    }

    readonly Dictionary<uint, Record> records = [];
    readonly HashSet<uint> despawnedIds = [];
    readonly Dictionary<NetworkObject, History> histories = [];
    readonly List<(Record record, uint seq)> decoded = [];
    uint receivedSeq;
    uint receivedMask;
    bool clientStarted;
    double connectSentAt;

    // Forward ticks still to skip: a client far ahead waits for the server rather than predict a tick twice.
    int holdTicks;

    const int StartSlackTicks = 3;

    // Reports about inputs sent before a hold describe the old lead: they are ignored until this tick's input arrives.
    int marginResumeTick;
    bool pendingReset;

    // The newest snapshot carried every changed object: one it left out is as this client last received it.
    bool latestComplete;
    int lastMarginSeen = int.MinValue;
    int serverInputTick;
    double lastSnapshotTime;

    // The worst input arrival of the last two seconds decides the lead: one late input costs a correction, and a
    // shorter window forgets the rarer bad runs of loss and disorder, so the clock would creep into them.
    readonly int[] marginReports = new int[120];
    int marginReportCount;
    double lastMarginReportTime;

    // The lead is corrected while the server has news of it: past this without a report, the clock keeps its pace.
    const double MarginReportTimeout = 0.5;

    // The server tells its newest input in every snapshot: only the first report of a tick times the round trip.
    int timedInputTick;

    /// <summary>How far a snapshot's tick may run ahead of the newest one, beyond the time that has passed since.</summary>
    const int TickLeadSlack = 5 * TickRate;

    /// <summary>Messages from the server that failed their checks, after which it is no longer believed.</summary>
    const int GarbageLimit = 8;

    /// <summary>Told to the player when the server's messages stop making sense.</summary>
    public const string GarbageReason = "The server sent data that cannot be read";

    int garbage;

    /// <summary>
    /// A message from the server that passed the decoder but not the checks of sense (a tick from nowhere): it is
    /// dropped, and after a few such the connection is closed with a reason instead of a client stuck in the future.
    /// </summary>
    void Garbage(string what)
    {
        if (garbage++ == 0)
            Log.Warning($"[NetworkRunner] Dropped a server message: {what}");
        if (garbage < GarbageLimit || serverConnection == 0)
            return;
        transport?.Disconnect(serverConnection, GarbageReason);
        ServerLost(GarbageReason);
    }

    /// <summary>
    /// Whether a snapshot's number, server tick and acknowledged input tick could be true now: at most one snapshot
    /// a tick, so neither its number nor its tick runs further ahead than the time passed since the last one allows.
    /// </summary>
    bool Plausible(uint seq, int serverTick, int inputTick)
    {
        if (serverTick < 0 || inputTick < 0 || inputTick > Tick + TickLeadSlack)
            return false;
        var now = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
        var lead = Math.Max(0, now - lastSnapshotTime) * TickRate + TickLeadSlack;
        if (receivedSeq != 0 && seq > receivedSeq && seq - receivedSeq > lead)
            return false;
        return !clientStarted || (serverTick <= LatestServerTick + lead && serverTick >= LatestServerTick - TickLeadSlack);
    }

    void ServerLost(string reason)
    {
        if (!IsRunning)
        {
            RaiseCallbacks(reason, static (t, r, why) => t.OnConnectFailed(r, why), "[NetworkRunner] OnConnectFailed failed");
            var r = reason.StartsWith("Incompatible build", StringComparison.Ordinal)
                ? ShutdownReason.IncompatibleBuild
                : ShutdownReason.ConnectionRefused;
            starting?.TrySetResult(new StartGameResult(false, r, reason));
            starting = null;
            Shutdown(r);
            return;
        }
        RaiseCallbacks(reason, static (t, r, why) => t.OnDisconnectedFromServer(r, why), "[NetworkRunner] OnDisconnectedFromServer failed");
        Shutdown(ShutdownReason.ConnectionLost);
    }

    void ClientReceive(ReadOnlySpan<byte> data)
    {
        if (data.Length < 1)
            return;
        switch ((MessageType)data[0])
        {
            case MessageType.Accept:
            {
                var r = new BitReader(data);
                r.ReadBits(8);
                var player = new PlayerRef((int)Math.Min(r.ReadVar(), 199u) + 0);
                var tick = (int)r.ReadBits(32);
                if (!r.Ok || IsRunning || player.IsNone || tick < 0)
                    return;
                LocalPlayer = player;
                IsRunning = true;
                // The handshake is the first round trip: the first prediction needs it, or its early inputs all
                // arrive late and every one of them is corrected.
                var now = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
                if (now > connectSentAt)
                    RoundTripTime = now - connectSentAt;
                Tick = tick;
                LatestServerTick = tick;
                RegisterSceneObjects();
                RaiseCallbacks(0, static (t, r, _) => t.OnConnectedToServer(r), "[NetworkRunner] OnConnectedToServer failed");
                starting?.TrySetResult(new StartGameResult(true, ShutdownReason.Ok, ""));
                starting = null;
                break;
            }
            case MessageType.Spawn when IsRunning:
                ReceiveSpawn(data);
                break;
            case MessageType.Despawn when IsRunning && data.Length >= 5:
            {
                var id = BitConverter.ToUInt32(data[1..]);
                despawnedIds.Add(id);
                records.Remove(id);
                if (byId.TryGetValue(id, out var o) && o.Parent is null)
                {
                    histories.Remove(o);
                    DespawnLocal(o, sendMessage: false);
                }
                break;
            }
            case MessageType.Authority when IsRunning && data.Length >= 9:
            {
                var id = BitConverter.ToUInt32(data[1..]);
                if (byId.TryGetValue(id, out var o))
                {
                    o.InputAuthority = new PlayerRef(BitConverter.ToInt32(data[5..]));
                    MarkOrderDirty();
                }
                break;
            }
            case MessageType.Rpc when IsRunning:
                ReceiveRpc(data, PlayerRef.None);
                break;
            case MessageType.Snapshot when IsRunning:
                ReceiveSnapshot(data);
                break;
            case MessageType.Interest when IsRunning:
            {
                var r = new BitReader(data);
                r.ReadBits(8);
                var id = r.ReadBits(32);
                var tick = (int)r.ReadBits(32);
                var inside = r.ReadBool();
                // Drawn again only from the state sent since it came back; until then what the client holds is old.
                if (r.Ok && tick > 0 && byId.TryGetValue(id, out var o))
                    o.InterestFromTick = inside ? tick : int.MaxValue;
                break;
            }
        }
    }

    void ReceiveSpawn(ReadOnlySpan<byte> data)
    {
        var r = new BitReader(data);
        r.ReadBits(8);
        var rootId = r.ReadBits(32);
        Span<byte> g = stackalloc byte[16];
        for (var i = 0; i < 16; i++)
            g[i] = (byte)r.ReadBits(8);
        var template = new NetworkTemplateId(new Guid(g));
        var inputAuthority = new PlayerRef((int)r.ReadBits(32));
        var count = (int)r.ReadVar();
        if (!r.Ok || count is < 1 or > 256 || byId.ContainsKey(rootId) || despawnedIds.Contains(rootId))
            return;
        var ids = new uint[count];
        var authorities = new PlayerRef[count];
        var words = new int[count][];
        for (var i = 0; i < count; i++)
        {
            ids[i] = r.ReadBits(32);
            authorities[i] = new PlayerRef((int)r.ReadBits(32));
            var n = (int)Math.Min(r.ReadVar(), 4097u);
            if (!r.Ok || n > 4096 || byId.ContainsKey(ids[i]) || ids[i] == 0 || Array.IndexOf(ids, ids[i]) != i)
                return;
            words[i] = new int[n];
            for (var k = 0; k < n; k++)
                words[i][k] = (int)r.ReadBits(32);
        }
        if (!r.Ok || ids[0] != rootId)
            return;
        var o = ObjectProvider.Acquire(this, template);
        if (o is null)
        {
            Log.Error($"[NetworkRunner] No template {template.Value} to spawn {rootId}");
            return;
        }
        var index = new Dictionary<NetworkObject, int>();
        SpawnLocal(
            o,
            template,
            ids,
            inputAuthority,
            (_, root) =>
            {
                var all = new List<NetworkObject>();
                Flatten(root, all);
                for (var i = 0; i < all.Count && i < authorities.Length; i++)
                    all[i].InputAuthority = authorities[i];
            },
            x =>
            {
                // The newest snapshot wins over the words sent with the spawn.
                var i = Array.IndexOf(ids, x.Id.Raw);
                if (records.TryGetValue(x.Id.Raw, out var rec) && rec.LatestSeq != 0 && rec.WordCount == x.Words.Length)
                {
                    x.LastReceivedTick = rec.LatestTick;
                    return rec.Find(rec.LatestSeq);
                }
                return i >= 0 ? words[i] : null;
            }
        );
    }

    void ReceiveSnapshot(ReadOnlySpan<byte> data)
    {
        var r = new BitReader(data);
        r.ReadBits(8);
        var seq = r.ReadBits(32);
        var serverTick = (int)r.ReadBits(32);
        var inputTick = (int)r.ReadBits(32);
        var margin = (int)r.ReadBits(8) - 128;
        if (!r.Ok || seq == 0 || AlreadyReceived(seq))
            return;
        if (!Plausible(seq, serverTick, inputTick))
        {
            Garbage($"snapshot {seq} at tick {serverTick} (input {inputTick}) after {receivedSeq} at tick {LatestServerTick}");
            return;
        }
        decoded.Clear();
        var complete = false;
        while (true)
        {
            var age = r.ReadVar();
            if (!r.Ok)
                return;
            if (age == 0)
            {
                complete = r.ReadBool();
                if (!r.Ok)
                    return;
                break;
            }
            var rel = age - 1;
            var id = r.ReadVar();
            var wc = (int)Math.Min(r.ReadVar(), 4097u);
            if (!r.Ok || id == 0 || wc > 4096 || rel > MaxBaselineAge || rel >= seq)
                return;
            var skip = despawnedIds.Contains(id);
            if (!records.TryGetValue(id, out var rec))
            {
                rec = new Record { Id = id, WordCount = wc };
                if (!skip)
                    records[id] = rec;
            }
            if (rec.WordCount != wc)
                return;
            var baseWords = rel == 0 ? null : rec.Find(seq - rel);
            if (rel != 0 && baseWords is null)
                return;
            var target = rec.SlotFor(seq);
            for (var g = 0; g < wc; g += 8)
            {
                var end = Math.Min(g + 8, wc);
                var any = r.ReadBool();
                for (var i = g; i < end; i++)
                {
                    var b = baseWords?[i] ?? 0;
                    target[i] = any && r.ReadBool() ? b ^ (int)r.ReadXor() : b;
                }
            }
            if (!r.Ok)
                return;
            rec.Seqs[seq % VersionRing] = seq;
            decoded.Add((rec, seq));
        }
        MarkReceived(seq);
        lastSnapshotTime = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
        foreach (var (rec, s) in decoded)
        {
            if (s <= rec.LatestSeq)
                continue;
            rec.LatestSeq = s;
            rec.LatestTick = serverTick;
            var words = rec.Find(s)!;
            rec.PushInterp(serverTick, words);
            if (byId.TryGetValue(rec.Id, out var o) && o.spawned && o.Words.Length == words.Length)
            {
                words.CopyTo(o.ServerWords, 0);
                o.HasServerWords = true;
                o.LastReceivedTick = serverTick;
            }
        }
        if (serverTick > LatestServerTick || !clientStarted)
        {
            LatestServerTick = serverTick;
            latestComplete = complete;
            pendingReset = true;
            serverInputTick = inputTick;
            if (margin != 127 && inputTick >= marginResumeTick)
            {
                lastMarginReportTime = lastSnapshotTime;
                marginReports[marginReportCount++ % marginReports.Length] = margin;
                lastMarginSeen = int.MaxValue;
                for (var i = 0; i < Math.Min(marginReportCount, marginReports.Length); i++)
                    lastMarginSeen = Math.Min(lastMarginSeen, marginReports[i]);
            }
            // While no newer input reaches the server (this client sends none, or all are lost) the same tick is
            // told again and again: timed each time, the round trip would grow by the length of the silence.
            var sent = InputsOf(LocalPlayer);
            if (inputTick > timedInputTick && sent.Has(inputTick) && sent.SentAt[inputTick & (InputRing - 1)] > 0)
            {
                timedInputTick = inputTick;
                var sample = lastSnapshotTime - sent.SentAt[inputTick & (InputRing - 1)];
                RoundTripTime = RoundTripTime == 0 ? sample : RoundTripTime * 0.9 + sample * 0.1;
            }
        }
    }

    bool AlreadyReceived(uint seq)
    {
        if (seq == receivedSeq)
            return true;
        if (seq > receivedSeq)
            return false;
        var d = receivedSeq - seq;
        return d > 32 || (receivedMask & (1u << (int)(d - 1))) != 0;
    }

    void MarkReceived(uint seq)
    {
        if (seq > receivedSeq)
        {
            var d = seq - receivedSeq;
            receivedMask = d >= 32 ? 0 : receivedMask << (int)d;
            if (receivedSeq != 0 && d <= 32)
                receivedMask |= 1u << (int)(d - 1);
            receivedSeq = seq;
        }
        else
            receivedMask |= 1u << (int)(receivedSeq - seq - 1);
    }

    /// <summary>
    /// Client, at the start of a frame with news: return every object to the newest server state (a predicted object
    /// missing from it takes its own predicted words of that tick), then replay the ticks since with the stored inputs.
    /// </summary>
    void ResetAndResimulate()
    {
        if (!pendingReset)
            return;
        pendingReset = false;
        var rttTicks = (int)Math.Ceiling(Math.Max(RoundTripTime, 0.05) / DeltaTime);
        if (!clientStarted)
        {
            clientStarted = true;
            // Start with room to spare: until the server has seen a few seconds of inputs the worst arrival is
            // unknown, and a lead that is too long only costs the clock a slow drift back.
            Tick = LatestServerTick + rttTicks + TargetInputMargin + StartSlackTicks;
            accumulator = 0;
        }
        AdaptClock(rttTicks);
        var predicted = Tick;
        var target = LatestServerTick;
        if (target >= predicted)
        {
            Tick = target;
            predicted = target;
        }
        RebuildOrderIfDirty();
        foreach (var b in Listeners(Phase.BeforePredictionReset))
            if (b.Object is { spawned: true } o && o.IsInSimulation)
                Safe.Run(b, static b => b.BeforeClientPredictionReset(), "[NetworkRunner] BeforeClientPredictionReset failed");
        foreach (var o in objects)
        {
            if (!o.spawned)
                continue;
            // Words the server is known to hold at the target tick: sent with it, or left out of a complete snapshot
            // because they did not change. Otherwise (the snapshot was full) a predicted object keeps its prediction.
            var fresh = o.HasServerWords && (o.LastReceivedTick == target || latestComplete);
            if (o.IsInSimulation && histories.TryGetValue(o, out var h))
            {
                var i = target % HistoryRing;
                if (fresh && h.Ticks[i] == target && !o.ServerWords.AsSpan().SequenceEqual(h.Words[i]))
                    PredictionMismatches++;
                if (!fresh && h.Ticks[i] == target)
                {
                    h.Words[i].CopyTo(o.Words, 0);
                    continue;
                }
            }
            if (o.HasServerWords)
                o.ServerWords.CopyTo(o.Words, 0);
        }
        Tick = target;
        foreach (var b in Listeners(Phase.AfterPredictionReset))
            if (b.Object is { spawned: true } o && o.IsInSimulation)
                Safe.Run(b, static b => b.AfterClientPredictionReset(), "[NetworkRunner] AfterClientPredictionReset failed");
        if (predicted > target)
            RunBatch(resimulation: true, predicted - target);
    }

    void AdaptClock(int rttTicks)
    {
        if (lastMarginSeen == int.MinValue)
            return;
        if (lastSnapshotTime - lastMarginReportTime > MarginReportTimeout)
        {
            // No input reaches the server (this client sends none, or the link loses them): there is no news of
            // the lead, and steering by the last figure would carry the clock away for as long as that lasts.
            clockScale = 1;
            return;
        }
        var error = lastMarginSeen - TargetInputMargin;
        if (error > 20)
        {
            // Far ahead (the latency fell): wait for the server. Going back would poll ticks whose inputs are sent.
            holdTicks = error - 1;
            marginResumeTick = Tick + 1;
            marginReportCount = 0;
            lastMarginSeen = TargetInputMargin;
            clockScale = 1;
            return;
        }
        if (error < -20)
        {
            // Far behind (a stall, a jump in latency): start again from the server's tick.
            Tick = Math.Max(Tick, LatestServerTick + rttTicks + TargetInputMargin);
            marginResumeTick = Tick + 1;
            lastMarginSeen = TargetInputMargin;
            marginReportCount = 0;
            clockScale = 1;
            return;
        }
        // Late inputs cost corrections and early ones only latency: catch up quickly, drift back slowly.
        clockScale = error < 0 ? Math.Min(1.05f, 1f - error * 0.025f) : Math.Max(0.95f, 1f - error * 0.01f);
    }

    /// <summary>After each client tick: remember predicted words, and send the newest inputs (several, against loss).</summary>
    void AfterClientTick()
    {
        foreach (var o in objects)
        {
            if (!o.spawned || !o.IsInSimulation)
                continue;
            if (!histories.TryGetValue(o, out var h))
                histories[o] = h = new History();
            var i = Tick % HistoryRing;
            h.Ticks[i] = Tick;
            o.Words.CopyTo(h.Words[i] ??= new int[o.Words.Length], 0);
            if (h.Words[i].Length != o.Words.Length)
                h.Words[i] = (int[])o.Words.Clone();
        }
    }

    void SendInputs()
    {
        if (!clientStarted || transport is null || serverConnection == 0)
            return;
        var p = InputsOf(LocalPlayer);
        var w = new BitWriter(sendBuffer, 1200);
        w.WriteBits((uint)MessageType.Input, 8);
        w.WriteBits(receivedSeq, 32);
        w.WriteBits(receivedMask, 32);
        var first = Math.Max(1, Tick - RedundantInputs + 1);
        var count = 0;
        for (var t = first; t <= Tick; t++)
            if (p.Has(t))
                count++;
        w.WriteBits((uint)count, 4);
        var now = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
        for (var t = first; t <= Tick; t++)
        {
            if (!p.Has(t))
                continue;
            w.WriteBits((uint)t, 32);
            var slot = p.Slot(t);
            // Trailing zero bytes are left out: the server pads with zeros.
            var len = slot.LastIndexOfAnyExcept((byte)0) + 1;
            w.WriteBits((uint)len, 7);
            for (var k = 0; k < len; k++)
                w.WriteBits(slot[k], 8);
            var v = p.Views[t & (InputRing - 1)];
            w.WriteBits((uint)v.FromTick, 32);
            w.WriteBits((uint)v.ToTick, 32);
            w.WriteBits((uint)BitConverter.SingleToInt32Bits(v.Alpha), 32);
            if (p.SentAt[t & (InputRing - 1)] <= 0)
                p.SentAt[t & (InputRing - 1)] = now;
        }
        Send(serverConnection, w, DeliveryChannel.Unreliable);
    }

    PlayerView ProxyView()
    {
        var from = (int)Math.Floor(RemoteRenderTick);
        return new PlayerView(Math.Max(1, from), Math.Max(1, from + 1), (float)(RemoteRenderTick - from));
    }

    /// <summary>Client render: proxies are drawn a few ticks behind the newest state, between the two states around that time.</summary>
    void UpdateProxyBuffers()
    {
        var now = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
        var target = LatestServerTick + (now - lastSnapshotTime) / DeltaTime - InterpolationDelayTicks;
        var frame = (EngineHost.Current?.Time.UnscaledDeltaTime ?? 0) / DeltaTime;
        RemoteRenderTick =
            Math.Abs(target - RemoteRenderTick) > 10 ? target : RemoteRenderTick + frame + (target - RemoteRenderTick - frame) * 0.1;
        foreach (var o in objects)
        {
            if (!o.spawned || o.IsInSimulation || !records.TryGetValue(o.Id.Raw, out var rec) || rec.InterpCount == 0)
                continue;
            var n = Math.Min(rec.InterpCount, InterpRing);
            int fromI = -1,
                toI = -1;
            for (var k = 0; k < n; k++)
            {
                var t = rec.InterpTicks[k];
                if (t <= RemoteRenderTick && (fromI < 0 || t > rec.InterpTicks[fromI]))
                    fromI = k;
                if (t > RemoteRenderTick && (toI < 0 || t < rec.InterpTicks[toI]))
                    toI = k;
            }
            if (fromI < 0)
                fromI = toI;
            if (toI < 0)
                toI = fromI;
            var ft = rec.InterpTicks[fromI];
            var tt = rec.InterpTicks[toI];
            if (o.FromTick != ft || o.ToTick != tt || rec.InterpWords[fromI].Length != o.FromWords.Length)
            {
                if (rec.InterpWords[fromI].Length != o.FromWords.Length)
                    continue;
                rec.InterpWords[fromI].CopyTo(o.FromWords, 0);
                rec.InterpWords[toI].CopyTo(o.ToWords, 0);
                o.FromTick = ft;
                o.ToTick = tt;
            }
            o.ProxyAlpha = tt == ft ? 1 : (float)Math.Clamp((RemoteRenderTick - ft) / (tt - ft), 0, 1);
        }
    }
}
