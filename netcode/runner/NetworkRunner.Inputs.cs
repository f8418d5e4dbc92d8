using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int InputRing = 128;

    /// <summary>What a player saw when it made an input: the snapshot pair and alpha its proxies were drawn at.</summary>
    public readonly record struct PlayerView(int FromTick, int ToTick, float Alpha);

    /// <summary>The inputs of one player, by tick, and the record the current tick uses.</summary>
    internal sealed class PlayerInputs
    {
        public readonly int[] Ticks = new int[InputRing];
        public readonly byte[] Data = new byte[InputRing * MaxInputSize];
        public readonly PlayerView[] Views = new PlayerView[InputRing];
        public readonly double[] SentAt = new double[InputRing];
        public readonly byte[] Current = new byte[MaxInputSize];
        public bool HasCurrent;
        public PlayerView CurrentView;
        public float MissingSeconds;
        public int LatestTick;

        public Span<byte> Slot(int tick) => Data.AsSpan((tick & (InputRing - 1)) * MaxInputSize, MaxInputSize);

        public bool Has(int tick) => tick > 0 && Ticks[tick & (InputRing - 1)] == tick;
    }

    readonly Dictionary<PlayerRef, PlayerInputs> inputs = [];
    readonly NetworkInput pollInput = new();
    readonly List<PlayerRef> bots = [];
    Func<byte[], bool>? inputChecks;

    /// <summary>Raised for each tick this peer polls, once per local player and bot; fill <see cref="NetworkInput"/>.</summary>
    public event Action<NetworkRunner, NetworkInput>? Input;

    /// <summary>Whether this peer polls its local player's input; off, the player sends nothing (bots are still polled).</summary>
    public bool ProvidesInput { get; set; } = true;

    /// <summary>Received inputs of type <typeparamref name="T"/> must pass its checks, or count as missing.</summary>
    public void SetInputChecks<T>()
        where T : unmanaged, INetworkInputChecks =>
        inputChecks = static bytes => MemoryMarshal.Read<T>(bytes.AsSpan(0, Unsafe.SizeOf<T>())).IsValid();

    /// <summary>Adds a bot player (index 200-299): the state authority polls its input; it has no connection.</summary>
    public PlayerRef AddBot(int index)
    {
        if (index is < PlayerRef.FirstBotIndex or > PlayerRef.LastBotIndex)
            throw new ArgumentOutOfRangeException(nameof(index), "Bots use indices 200-299");
        var p = PlayerRef.FromIndex(index);
        if (!bots.Contains(p))
            bots.Add(p);
        return p;
    }

    public void RemoveBot(PlayerRef bot)
    {
        bots.Remove(bot);
        inputs.Remove(bot);
    }

    PlayerInputs InputsOf(PlayerRef p)
    {
        if (!inputs.TryGetValue(p, out var i))
            inputs[p] = i = new PlayerInputs();
        return i;
    }

    void PollInputs()
    {
        if (ProvidesInput && LocalPlayer.IsRealPlayer && (!IsClient || clientStarted))
            PollOne(LocalPlayer);
        if (IsServer)
            for (var i = 0; i < bots.Count; i++)
                PollOne(bots[i]);
    }

    void PollOne(PlayerRef player)
    {
        pollInput.Player = player;
        pollInput.Tick = Tick;
        pollInput.Length = 0;
        Array.Clear(pollInput.Bytes);
        try
        {
            RaiseInput(pollInput);
            Input?.Invoke(this, pollInput);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[NetworkRunner] An input poll failed");
        }
        var store = InputsOf(player);
        pollInput.Bytes.CopyTo(store.Slot(Tick));
        store.Ticks[Tick & (InputRing - 1)] = Tick;
        store.Views[Tick & (InputRing - 1)] = IsClient ? ProxyView() : new PlayerView(Math.Max(1, Tick - 1), Tick, LocalAlpha);
        store.SentAt[Tick & (InputRing - 1)] = -1;
    }

    /// <summary>Server: picks each player's input for this tick; the last one repeats for a while, then zeros.</summary>
    void ConsumeInputs()
    {
        foreach (var (player, p) in inputs)
        {
            if (p.Has(Tick))
            {
                p.Slot(Tick).CopyTo(p.Current);
                p.CurrentView = p.Views[Tick & (InputRing - 1)];
                p.HasCurrent = true;
                p.MissingSeconds = 0;
                continue;
            }
            p.MissingSeconds += DeltaTime;
            if (p.MissingSeconds > InputRepeatSeconds + 1e-6f)
            {
                if (p.HasCurrent)
                    RaiseCallbacks(player, static (t, r, who) => t.OnInputMissing(r, who), "[NetworkRunner] OnInputMissing failed");
                Array.Clear(p.Current);
                p.HasCurrent = false;
            }
        }
    }

    /// <summary>The input of <paramref name="player"/> for the current tick, where this peer has it.</summary>
    public bool TryGetInput<T>(PlayerRef player, out T input)
        where T : unmanaged
    {
        input = default;
        if (Unsafe.SizeOf<T>() > MaxInputSize || player.IsNone || !inputs.TryGetValue(player, out var p))
            return false;
        if (IsServer)
        {
            if (!p.HasCurrent)
                return false;
            input = MemoryMarshal.Read<T>(p.Current);
            return true;
        }
        if (player != LocalPlayer || !p.Has(Tick))
            return false;
        input = MemoryMarshal.Read<T>(p.Slot(Tick));
        return true;
    }

    /// <summary>What <paramref name="player"/> saw when it made the current tick's input (the server's view for bots).</summary>
    public PlayerView ViewOf(PlayerRef player)
    {
        if (IsServer && inputs.TryGetValue(player, out var p) && p.HasCurrent && !player.IsBot && player != LocalPlayer)
            return p.CurrentView;
        if (IsClient)
            return ProxyView();
        return new PlayerView(Math.Max(1, Tick - 1), Tick, LocalAlpha);
    }
}
