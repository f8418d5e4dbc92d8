using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int SentRing = 64;

    /// <summary>A baseline older than this many snapshots is not trusted; the object is then sent whole.</summary>
    const int MaxBaselineAge = 48;

    const int SnapshotBudget = 1200;

    sealed class SentPacket
    {
        public uint Seq;
        public int Tick;
        public int Count;
        public uint[] Ids = new uint[64];
        public int[] Slots = new int[64];
        public int[] Offsets = new int[64];
        public int[] Lengths = new int[64];
        public int[] Words = new int[1024];
        public int WordsUsed;
    }

    /// <summary>
    /// What a client acknowledged of one object: the tick of the shared words it holds (most objects), or its own copy
    /// when some of the object's words are not sent to everyone.
    /// One array of these per client, so a send or an acknowledgement walks memory in a row.
    /// </summary>
    struct Baseline
    {
        public uint Id;
        public uint Seq;
        public int Tick;
        public bool Shared;
        public int[]? Words;
        public int Stale;
    }

    /// <summary>A client as the server sees it.</summary>
    sealed class Connection
    {
        public int Id;
        public PlayerRef Player;
        public PlayerInputs Inputs = null!;
        public readonly HashSet<int> Cells = [];
        public uint Seq;
        public readonly SentPacket[] Sent = CreateSent();
        public readonly uint[] SentSeqs = new uint[SentRing];
        public readonly bool[] SentAcked = new bool[SentRing];
        public Baseline[] Baselines = [];

        /// <summary>Where the player's view is, as the game last said; the send rate falls with distance from it.</summary>
        public Vector3? Focus;

        /// <summary>
        /// Bytes a rate cap still lets this client take, and the tick of the last snapshot; negative while what had
        /// to go (reliable messages, the transport's own bytes) took more than the cap gave.
        /// </summary>
        public double Allowance;
        public int LastSnapshotTick;

        /// <summary>Bytes sent by kind; of them, those charged that the transport has not put on the wire yet; what it has.</summary>
        public readonly long[] SentBytes = new long[TrafficKinds];
        public long Unseen;
        public long WireSeen;

        /// <summary>By slot: the object was left out of this client's interest at the last send, and the client knows.</summary>
        public bool[] Outside = [];

        /// <summary>The least lead of an input's first arrival since the last snapshot; none while no input came.</summary>
        public int Margin = int.MaxValue;

        static SentPacket[] CreateSent()
        {
            var a = new SentPacket[SentRing];
            for (var i = 0; i < a.Length; i++)
                a[i] = new SentPacket();
            return a;
        }

        public ref bool OutsideAt(int slot)
        {
            if (slot >= Outside.Length)
                Array.Resize(ref Outside, Math.Max(slot + 1, Outside.Length * 2 + 8));
            return ref Outside[slot];
        }

        public ref Baseline BaselineAt(int slot)
        {
            if (slot >= Baselines.Length)
                Array.Resize(ref Baselines, Math.Max(slot + 1, Baselines.Length * 2 + 8));
            return ref Baselines[slot];
        }
    }

    readonly List<Connection> connections = [];
    readonly HashSet<int> usedIndices = [];

    /// <summary>The players connected to this server (not the host's own player or bots).</summary>
    public IEnumerable<PlayerRef> ConnectedPlayers => connections.Select(c => c.Player);

    /// <summary>Every player of the session: the local one, connected ones and bots.</summary>
    public IEnumerable<PlayerRef> ActivePlayers =>
        (LocalPlayer.IsRealPlayer ? [LocalPlayer] : Array.Empty<PlayerRef>()).Concat(ConnectedPlayers).Concat(bots);

    /// <summary>
    /// The persistent interest cells of a connected player, which the game fills and the runner only reads; none for
    /// the local player, bots and unknown players.
    /// </summary>
    public HashSet<int>? GetAreaOfInterestCells(PlayerRef player)
    {
        foreach (var c in connections)
            if (c.Player == player)
                return c.Cells;
        return null;
    }

    /// <summary>Adds the spawned objects whose position lies in <paramref name="cell"/> (the grid the runner sends by).</summary>
    public int GetObjectsInCell(int cell, List<NetworkObject> results)
    {
        var added = 0;
        foreach (var o in objects)
            if (o.spawned && InterestGrid.CellOf(o.Transform.Position) == cell)
            {
                results.Add(o);
                added++;
            }
        return added;
    }

    /// <summary>Where a connected player's view is: far from it, changed objects reach that player less often.</summary>
    public void SetPlayerFocus(PlayerRef player, Vector3 position)
    {
        foreach (var c in connections)
            if (c.Player == player)
                c.Focus = position;
    }

    internal int ConnectionIdOf(PlayerRef player) => connections.FirstOrDefault(c => c.Player == player)?.Id ?? 0;

    void AddConnection(int id)
    {
        var index = 0;
        while (usedIndices.Contains(index))
            index++;
        usedIndices.Add(index);
        var c = new Connection { Id = id, Player = PlayerRef.FromIndex(index) };
        c.Inputs = InputsOf(c.Player);
        connections.Add(c);
        var w = new BitWriter(sendBuffer, sendBuffer.Length);
        w.WriteBits((uint)MessageType.Accept, 8);
        w.WriteVar((uint)c.Player.RawEncoded);
        w.WriteBits((uint)Tick, 32);
        SendTo(c, w, DeliveryChannel.ReliableOrdered);
        // Late join: everything alive now, then snapshots against nothing.
        foreach (var o in objects)
            if (o.spawned && o.Parent is null && !o.IsSceneObject)
                SendSpawn(c, o);
        // Joining costs what it costs: that burst is not charged to the cap, or the new client's first second of
        // snapshots would go to paying for it.
        c.Allowance = 0;
        RaiseCallbacks(c.Player, static (t, r, p) => t.OnPlayerJoined(r, p), "[NetworkRunner] OnPlayerJoined failed");
    }

    void RemoveConnection(int id, string reason)
    {
        var c = connections.FirstOrDefault(x => x.Id == id);
        if (c is null)
            return;
        connections.Remove(c);
        usedIndices.Remove(c.Player.PlayerId);
        inputs.Remove(c.Player);
        RaiseCallbacks(c.Player, static (t, r, p) => t.OnPlayerLeft(r, p), "[NetworkRunner] OnPlayerLeft failed");
    }

    /// <summary>Disconnects a player's connection with a reason.</summary>
    public void Disconnect(PlayerRef player, string reason = "Disconnected by the server")
    {
        var c = connections.FirstOrDefault(x => x.Player == player);
        if (c is null)
            return;
        transport?.Disconnect(c.Id, reason);
        RemoveConnection(c.Id, reason);
    }

    void ForgetSlot(int slot)
    {
        foreach (var c in connections)
            if (slot < c.Baselines.Length)
            {
                ref var b = ref c.Baselines[slot];
                b.Id = 0;
                b.Seq = 0;
                b.Tick = 0;
                b.Shared = false;
                b.Stale = 0;
                if (b.Words is not null)
                    Array.Clear(b.Words);
                c.OutsideAt(slot) = false;
            }
    }

    /// <summary>
    /// Tells a client, reliably and in order with spawns, that an object left its interest or came back. One that
    /// comes back is sent whole until acknowledged, so the client has its state of this tick to draw it from.
    /// </summary>
    void SendInterestChange(Connection c, NetworkObject o, bool inside)
    {
        c.OutsideAt(o.Slot) = !inside;
        if (inside)
            c.BaselineAt(o.Slot).Seq = 0;
        var w = new BitWriter(sendBuffer, sendBuffer.Length);
        w.WriteBits((uint)MessageType.Interest, 8);
        w.WriteBits(o.Id.Raw, 32);
        w.WriteBits((uint)Tick, 32);
        w.WriteBool(inside);
        SendTo(c, w, DeliveryChannel.ReliableOrdered);
    }

    void WriteSpawn(ref BitWriter w, NetworkObject root)
    {
        var all = new List<NetworkObject>();
        Flatten(root, all);
        w.WriteBits((uint)MessageType.Spawn, 8);
        w.WriteBits(root.Id.Raw, 32);
        var g = root.TemplateId.Value.ToByteArray();
        foreach (var b in g)
            w.WriteBits(b, 8);
        w.WriteBits((uint)root.InputAuthority.RawEncoded, 32);
        w.WriteVar((uint)all.Count);
        foreach (var o in all)
        {
            w.WriteBits(o.Id.Raw, 32);
            w.WriteBits((uint)o.InputAuthority.RawEncoded, 32);
            w.WriteVar((uint)o.Words.Length);
            foreach (var word in o.Words)
                w.WriteBits((uint)word, 32);
        }
    }

    void SendSpawn(Connection c, NetworkObject root)
    {
        var w = new BitWriter(sendBuffer, sendBuffer.Length);
        WriteSpawn(ref w, root);
        if (w.Overflow)
            Log.Error($"[NetworkRunner] {root} has too many words to spawn on clients");
        else
            SendTo(c, w, DeliveryChannel.ReliableOrdered);
    }

    void BroadcastSpawn(NetworkObject root)
    {
        foreach (var c in connections)
            SendSpawn(c, root);
    }

    void BroadcastDespawn(NetworkObject root)
    {
        var w = new BitWriter(sendBuffer, sendBuffer.Length);
        w.WriteBits((uint)MessageType.Despawn, 8);
        w.WriteBits(root.Id.Raw, 32);
        foreach (var c in connections)
            SendTo(c, w, DeliveryChannel.ReliableOrdered);
    }

    void BroadcastAuthority(NetworkObject o)
    {
        var w = new BitWriter(sendBuffer, sendBuffer.Length);
        w.WriteBits((uint)MessageType.Authority, 8);
        w.WriteBits(o.Id.Raw, 32);
        w.WriteBits((uint)o.InputAuthority.RawEncoded, 32);
        foreach (var c in connections)
            SendTo(c, w, DeliveryChannel.ReliableOrdered);
    }

    /// <summary>Everything a client may send: inputs with acknowledgements, and calls. Anything malformed is dropped.</summary>
    void ServerReceive(int connectionId, ReadOnlySpan<byte> data)
    {
        Connection? c = null;
        foreach (var x in connections)
            if (x.Id == connectionId)
                c = x;
        if (c is null || data.Length < 1)
            return;
        switch ((MessageType)data[0])
        {
            case MessageType.Input:
                ReceiveInput(c, data);
                break;
            case MessageType.Rpc:
                ReceiveRpc(data, c.Player);
                break;
        }
    }

    readonly byte[] inputScratch = new byte[MaxInputSize];

    void ReceiveInput(Connection c, ReadOnlySpan<byte> data)
    {
        var r = new BitReader(data);
        r.ReadBits(8);
        var ackSeq = r.ReadBits(32);
        var ackMask = r.ReadBits(32);
        var count = (int)r.ReadBits(4);
        if (!r.Ok || count > RedundantInputs * 2)
            return;
        for (var i = 0; i < count; i++)
        {
            var tick = (int)r.ReadBits(32);
            var len = (int)r.ReadBits(7);
            if (len > MaxInputSize)
                return;
            // Most records repeat ones already held (each goes out several times): pass over them unread. One a
            // whole input ring ahead would take the slot of a tick still to come.
            var wanted = tick > Tick && tick < Tick + InputRing && !c.Inputs.Has(tick);
            var view = default(PlayerView);
            if (wanted)
            {
                Array.Clear(inputScratch);
                for (var k = 0; k < len; k++)
                    inputScratch[k] = (byte)r.ReadBits(8);
                view = new PlayerView((int)r.ReadBits(32), (int)r.ReadBits(32), BitConverter.Int32BitsToSingle((int)r.ReadBits(32)));
            }
            else
                r.Skip(len * 8 + 96);
            if (!r.Ok)
                return;
            // Only inputs for ticks still to come, from a sane window, with a sane view. One too late or too early to
            // be used still tells the lead, or a client whose clock strayed that far would never hear of it.
            if (!wanted && tick > Tick - 64 && tick > c.Inputs.LatestTick)
                c.Margin = Math.Min(c.Margin, tick - Tick);
            if (!wanted)
                continue;
            if (
                !float.IsFinite(view.Alpha)
                || view.Alpha is < 0 or > 1
                || view.ToTick > Tick
                || view.FromTick > view.ToTick
                || view.FromTick < Tick - 120
            )
                view = new PlayerView(Math.Max(1, Tick - 1), Tick, 0);
            if (inputChecks is not null && !inputChecks(inputScratch))
                continue;
            var p = c.Inputs;
            if (p.Has(tick))
                continue;
            inputScratch.CopyTo(p.Slot(tick));
            p.Ticks[tick & (InputRing - 1)] = tick;
            p.Views[tick & (InputRing - 1)] = view;
            p.LatestTick = Math.Max(p.LatestTick, tick);
            c.Margin = Math.Min(c.Margin, tick - Tick);
        }
        if (r.Ok)
            Acknowledge(c, ackSeq, ackMask);
    }

    void Acknowledge(Connection c, uint seq, uint mask)
    {
        if (seq == 0 || seq > c.Seq)
            return;
        for (var k = 0; k <= 32; k++)
        {
            if (k > 0 && (mask & (1u << (k - 1))) == 0)
                continue;
            var s = seq - (uint)k;
            if (s == 0 || s > seq)
                break;
            // Most of the mask was acknowledged before: the flat rings answer that without touching the packets.
            var r = (int)(s % SentRing);
            if (c.SentSeqs[r] != s || c.SentAcked[r])
                continue;
            c.SentAcked[r] = true;
            var p = c.Sent[r];
            for (var i = 0; i < p.Count; i++)
            {
                ref var b = ref c.BaselineAt(p.Slots[i]);
                var id = p.Ids[i];
                if (b.Id != id)
                {
                    // The slot belongs to another object now, or is fresh: start it from nothing.
                    if (byId.TryGetValue(id, out var o) && o.Slot == p.Slots[i])
                    {
                        b.Id = id;
                        b.Seq = 0;
                    }
                    else
                        continue;
                }
                if (s <= b.Seq)
                    continue;
                b.Seq = s;
                b.Tick = p.Tick;
                // Words everyone receives stay in the shared history: the acknowledgement copies nothing.
                b.Shared = p.Offsets[i] < 0;
                if (b.Shared)
                    continue;
                var n = p.Lengths[i];
                if (b.Words?.Length != n)
                    b.Words = new int[n];
                p.Words.AsSpan(p.Offsets[i], n).CopyTo(b.Words);
            }
        }
    }
}
