using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>
/// One peer of a networked simulation, in its own scene: it ticks at 60 Hz from the engine frame, owns the spawned
/// objects and their words, talks to its peers through a transport and renders between snapshots. Several runners
/// can live in one process, each with its own scene and physics.
/// </summary>
[ExecutionOrder(-10000)]
public sealed partial class NetworkRunner : Component
{
    public const int TickRate = 60;

    /// <summary>Largest input record of one tick, in bytes.</summary>
    public const int MaxInputSize = 64;

    /// <summary>The last inputs a client repeats in every input packet.</summary>
    public const int RedundantInputs = 8;

    /// <summary>Seconds the server repeats a player's last input when none arrives, before it gives zeros.</summary>
    public const float InputRepeatSeconds = 0.25f;

    const int MaxTicksPerFrame = 8;

    /// <summary>Makes a runner on a new entity in a new empty scene (or in <paramref name="scene"/>).</summary>
    public static NetworkRunner Create(string name, World? scene = null)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("A runner needs a running engine host");
        scene ??= host.Scenes.CreateEmpty(name);
        var entity = new Entity(name);
        entity.MoveToWorld(scene);
        var runner = entity.AddComponent<NetworkRunner>();
        runner.Scene = scene;
        return runner;
    }

    public World Scene { get; private set; } = null!;

    /// <summary>Who steps the 3D physics of <see cref="Scene"/>: the engine, or this runner in its ticks.</summary>
    public RunnerPhysics PhysicsStepping { get; private set; }

    /// <summary>Whether this runner's scene is drawn: of several runners in one process, the watched one's is.</summary>
    public bool IsVisible
    {
        get => Scene.IsVisible;
        set => Scene.IsVisible = value;
    }

    /// <summary>Whether the ticks step the scene's physics; a peer that only watches (a stripped client) switches it off.</summary>
    public bool SimulatesPhysics { get; set; } = true;

    public GameMode Mode { get; private set; }

    public bool IsRunning { get; private set; }

    public bool IsServer => Mode is GameMode.Server or GameMode.Host or GameMode.Single;

    public bool IsClient => Mode == GameMode.Client;

    public bool IsSinglePlayer => Mode == GameMode.Single;

    /// <summary>The player of this peer; none on a dedicated server.</summary>
    public PlayerRef LocalPlayer { get; private set; }

    /// <summary>
    /// Gives a client its player back, for the match to tear down as the player it was after its server is gone; a
    /// server's own player never changes.
    /// </summary>
    public void SetLocalPlayer(PlayerRef player)
    {
        if (IsClient)
            LocalPlayer = player;
    }

    internal PlayerRef StateAuthorityPlayer => Mode is GameMode.Host or GameMode.Single ? hostPlayer : PlayerRef.None;

    PlayerRef hostPlayer;

    /// <summary>Length of a tick: a float 1/60.</summary>
    public float DeltaTime { get; } = 1f / TickRate;

    /// <summary>The tick being simulated, or the last one simulated outside a tick.</summary>
    public int Tick { get; private set; }

    /// <summary>Tick × tick length.</summary>
    public float SimulationTime => Tick * DeltaTime;

    public SimulationStage Stage { get; private set; }

    public bool IsResimulation => Stage == SimulationStage.Resimulate;

    public bool IsForward => Stage == SimulationStage.Forward;

    /// <summary>First tick of the current batch.</summary>
    public bool IsFirstTick { get; private set; }

    /// <summary>Last tick of the current batch.</summary>
    public bool IsLastTick { get; private set; }

    /// <summary>How far this frame is past the last local tick, 0..1.</summary>
    public float LocalAlpha { get; private set; }

    /// <summary>The newest tick of server state this peer has (the current tick on the server).</summary>
    public int LatestServerTick { get; private set; }

    /// <summary>Smoothed round trip to the server in seconds (0 on the server).</summary>
    public double RoundTripTime { get; private set; }

    /// <summary>Tick the proxies are drawn at this frame (fractional).</summary>
    public double RemoteRenderTick { get; private set; }

    public string SessionName { get; private set; } = "";

    public string SessionRegion { get; private set; } = "";

    /// <summary>How this client reaches the server; none on the server itself or before the connection.</summary>
    public ConnectionType ConnectionType => IsClient && IsRunning ? ConnectionType.Direct : ConnectionType.None;

    public IReadOnlyDictionary<NetworkTemplateId, Template> Templates { get; private set; } = new Dictionary<NetworkTemplateId, Template>();

    public INetworkObjectProvider ObjectProvider { get; private set; } = new NetworkObjectPool();

    /// <summary>Raised once per shutdown.</summary>
    public event Action<NetworkRunner, ShutdownReason>? ShutdownCompleted;

    public LagCompensation LagCompensation { get; private set; } = null!;

    public bool InterestManagement { get; private set; }

    /// <summary>See <see cref="StartGameArgs.FullRateDistance"/>.</summary>
    public float FullRateDistance { get; private set; }

    /// <summary>See <see cref="StartGameArgs.MaxSendBytesPerSecond"/>; may change while the session runs.</summary>
    public int MaxSendBytesPerSecond { get; set; }

    /// <summary>Where the runner's time went since it started.</summary>
    public RunnerCosts Costs { get; } = new();

    ITransport? transport;

    /// <summary>The transport the session runs over, for what it can tell about the wire; none before the start.</summary>
    public ITransport? Transport => transport;
    string buildKey = "dev";
    double accumulator;
    float clockScale = 1;
    TaskCompletionSource<StartGameResult>? starting;

    public Task<StartGameResult> StartGame(StartGameArgs args)
    {
        if (IsRunning || starting is not null)
            throw new InvalidOperationException("[NetworkRunner] Already started");
        Mode = args.Mode;
        transport = args.Transport;
        buildKey = args.BuildKey;
        SessionName = string.IsNullOrEmpty(args.SessionName) ? Guid.NewGuid().ToString("N")[..8] : args.SessionName;
        SessionRegion = args.Region;
        Templates = args.Templates ?? new Dictionary<NetworkTemplateId, Template>();
        LearnBehaviourTypes(Templates.Values);
        ObjectProvider = args.ObjectProvider ?? new NetworkObjectPool();
        SetStartCallbacks(args.Callbacks);
        InterestManagement = args.InterestManagement;
        FullRateDistance = args.FullRateDistance;
        MaxSendBytesPerSecond = args.MaxSendBytesPerSecond;
        maxPlayers = args.MaxPlayers;
        if (args.Scene is not null && args.Scene != Scene)
        {
            Scene = args.Scene;
            Entity.MoveToWorld(Scene);
        }
        LagCompensation = new LagCompensation(this);
        PhysicsStepping = args.Physics;
        if (PhysicsStepping != RunnerPhysics.Engine)
            Scene.Physics.AutoSimulate = false;
        starting = new TaskCompletionSource<StartGameResult>();
        if (Mode != GameMode.Single && transport is null)
            throw new ArgumentException("[NetworkRunner] A networked mode needs a transport");
        if (transport is not null)
            transport.Listener = new Listener(this);
        Tick = 0;
        switch (Mode)
        {
            case GameMode.Single:
            case GameMode.Host:
                hostPlayer = LocalPlayer = PlayerRef.FromIndex(0);
                usedIndices.Add(0);
                goto case GameMode.Server;
            case GameMode.Server:
                if (Mode != GameMode.Single)
                    transport!.Listen(args.Port);
                IsRunning = true;
                Tick = 1;
                LatestServerTick = Tick;
                RegisterSceneObjects();
                if (Mode != GameMode.Server)
                    RaiseCallbacks(LocalPlayer, static (t, r, p) => t.OnPlayerJoined(r, p), "[NetworkRunner] OnPlayerJoined failed");
                starting.SetResult(new StartGameResult(true, ShutdownReason.Ok, ""));
                break;
            case GameMode.Client:
                connectSentAt = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
                transport!.Connect(args.Address, args.Port, ConnectRequest.Write(buildKey));
                break;
        }
        return starting.Task;
    }

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    protected override void OnLateUpdate()
    {
        if (IsRunning && RendersFrames)
            RenderFrame();
    }

    /// <summary>
    /// Whether the frame's render callbacks run: by default not on a dedicated server whose host builds no frames,
    /// where nobody would see what they move; a bench that times a server's ticks in another mode says so too. The
    /// simulation must never depend on them.
    /// </summary>
    public bool RendersFrames
    {
        get => rendersFrames ?? (Mode != GameMode.Server || EngineHost.Current?.Options.BuildsFrames != false);
        set => rendersFrames = value;
    }

    bool? rendersFrames;

    protected override void OnCreate() => instances.Add(this);

    protected override void OnDestroy()
    {
        Shutdown();
        instances.Remove(this);
    }

    /// <summary>One engine frame: receive, reset and resimulate where needed, tick forward, send.</summary>
    public void Step(double frameSeconds)
    {
        transport?.Poll(EngineHost.Current?.Time.UnscaledTimeExact ?? 0);
        if (!IsRunning)
            return;
        AdoptAddedBehaviours();
        RebuildOrderIfDirty();
        foreach (var b in Listeners(Phase.BeforeUpdate))
            if (b.Object is { spawned: true })
                Safe.Run(b, static b => b.BeforeUpdate(), "[NetworkRunner] BeforeUpdate failed");

        if (IsClient)
            ResetAndResimulate();

        accumulator += frameSeconds * clockScale;
        var count = 0;
        while (accumulator >= DeltaTime && count < MaxTicksPerFrame)
        {
            accumulator -= DeltaTime;
            count++;
        }
        if (count == MaxTicksPerFrame)
            accumulator = Math.Min(accumulator, DeltaTime);
        if (IsClient && !clientStarted)
            count = 0;
        if (holdTicks > 0)
        {
            var held = Math.Min(holdTicks, count);
            holdTicks -= held;
            count -= held;
        }
        if (count > 0)
        {
            var started = Costs.Now();
            RunBatch(resimulation: false, count);
            Costs.SimulationTime += Costs.Now() - started;
            Costs.Ticks += count;
        }
        if (IsClient && count > 0)
            SendInputs();
        LocalAlpha = (float)Math.Clamp(accumulator / DeltaTime, 0, 1);

        if (IsServer)
        {
            var started = Costs.Now();
            SendSnapshots();
            Costs.SnapshotTime += Costs.Now() - started;
        }

        foreach (var b in Listeners(Phase.AfterUpdate))
            if (b.Object is { spawned: true })
                Safe.Run(b, static b => b.AfterUpdate(), "[NetworkRunner] AfterUpdate failed");
    }

    void RunBatch(bool resimulation, int count)
    {
        RebuildOrderIfDirty();
        foreach (var b in Listeners(Phase.BeforeAllTicks))
            if (b.Object is { spawned: true } o && o.IsInSimulation)
                Safe.Run(
                    (b, resimulation, count),
                    static s => s.b.BeforeAllTicks(s.resimulation, s.count),
                    "[NetworkRunner] BeforeAllTicks failed"
                );
        for (var i = 0; i < count; i++)
        {
            Tick++;
            if (IsServer)
                LatestServerTick = Tick;
            Stage = resimulation ? SimulationStage.Resimulate : SimulationStage.Forward;
            IsFirstTick = i == 0;
            IsLastTick = i == count - 1;
            if (!resimulation)
                PollInputs();
            if (IsServer)
                ConsumeInputs();
            SimulateTick();
            if (IsClient)
                AfterClientTick();
            Stage = SimulationStage.None;
        }
        IsFirstTick = IsLastTick = false;
        RebuildOrderIfDirty();
        foreach (var b in Listeners(Phase.AfterAllTicks))
            if (b.Object is { spawned: true } o && o.IsInSimulation)
                Safe.Run(
                    (b, resimulation, count),
                    static s => s.b.AfterAllTicks(s.resimulation, s.count),
                    "[NetworkRunner] AfterAllTicks failed"
                );
    }

    void SimulateTick()
    {
        RebuildOrderIfDirty();
        WakeRestsDue();
        RunTickPhase<BeforeTickCall>(Phase.BeforeTick);
        RunTickPhase<TickCall>(Phase.Tick);
        if (
            SimulatesPhysics
            && (PhysicsStepping == RunnerPhysics.AllTicks || (PhysicsStepping == RunnerPhysics.ForwardTicks && !IsResimulation))
        )
            Scene.Physics.Simulate(DeltaTime);
        RunTickPhase<AfterTickCall>(Phase.AfterTick);
        // The tick's words become the newest snapshot pair of every simulated object. The few behaviours that
        // want a last word first have their own list: a walk of every behaviour for none would cost a cache miss each.
        // What spawned during the tick joins that list first.
        RebuildOrderIfDirty();
        RunTickPhase<BeforeCopyPreviousStateCall>(Phase.BeforeCopyPreviousState);
        if (IsServer)
            TakeAuthorityWords();
        else
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.spawned || !o.IsInSimulation)
                    continue;
                o.FromTick = o.ToTick == 0 ? Tick : o.ToTick;
                o.ToTick = Tick;
                (o.FromWords, o.ToWords) = (o.ToWords, o.FromWords);
                o.Words.AsSpan().CopyTo(o.ToWords);
                if (o.FromTick == Tick)
                    o.Words.AsSpan().CopyTo(o.FromWords);
            }
        if (IsServer || Stage == SimulationStage.Forward)
            LagCompensation.Record(Tick);
    }

    /// <summary>One phase's call, as a type: each phase's walk is compiled with its call made directly.</summary>
    interface IPhaseCall
    {
        static abstract void Invoke(in OrderEntry e);
    }

    struct BeforeTickCall : IPhaseCall
    {
        public static void Invoke(in OrderEntry e) => e.Behaviour.BeforeTick();
    }

    struct TickCall : IPhaseCall
    {
        public static void Invoke(in OrderEntry e) => e.Behaviour.FixedUpdateNetwork();
    }

    struct AfterTickCall : IPhaseCall
    {
        public static void Invoke(in OrderEntry e) => e.Behaviour.AfterTick();
    }

    struct BeforeCopyPreviousStateCall : IPhaseCall
    {
        public static void Invoke(in OrderEntry e) => e.Behaviour.BeforeCopyPreviousState();
    }

    /// <summary>A frame's call: a behaviour's render changes, where its type looks for them, then its render.</summary>
    struct RenderCall : IPhaseCall
    {
        public static void Invoke(in OrderEntry e)
        {
            if ((e.Phases & RenderChangesBit) != 0)
                e.Behaviour.RenderChanges();
            e.Behaviour.Render();
        }
    }

    // How many behaviours ahead a phase's walk asks for the one it will call: far enough that the load is done when
    // the walk arrives, even past behaviours whose calls return at once.
    const int PrefetchAhead = 4;

    /// <summary>Calls a phase's behaviours whose objects this peer simulates, in tick order; one that throws is logged.</summary>
    void RunTickPhase<TCall>(Phase phase)
        where TCall : struct, IPhaseCall =>
        // A server simulates every object it holds; a client asks each object whether it ticks here.
        RunPhase<TCall>(phase, everyObject: IsServer, "tick callback failed");

    /// <summary>
    /// Calls a phase's spawned behaviours in tick order, of every object or only of those this peer simulates. The walk
    /// sits inside the guard rather than each call in a guard of its own, which would cost a call frame a behaviour: a
    /// throw is logged and the walk goes on after the behaviour that threw.
    /// </summary>
    void RunPhase<TCall>(Phase phase, bool everyObject, string failure)
        where TCall : struct, IPhaseCall
    {
        // The tick list may change under its own walk, as behaviours rest and wake: its count is read at each step,
        // and the walk's place is kept where a rest or a wake can move it.
        var p = (int)phase;
        var places = phaseLists[p];
        var tracked = phase == Phase.Tick;
        var entries = ordered;
        var i = 0;
        var calling = 0;
        while (true)
        {
            try
            {
                for (; i < phaseCounts[p]; i++)
                {
                    if (i + PrefetchAhead < phaseCounts[p])
                        CacheHints.Prefetch(entries[places[i + PrefetchAhead]].Behaviour);
                    calling = places[i];
                    ref readonly var e = ref entries[calling];
                    if (!Spawned(e) || !everyObject && !e.Object.IsInSimulation)
                        continue;
                    if (!tracked)
                    {
                        TCall.Invoke(e);
                        continue;
                    }
                    (tickWalkAt, tickWalkPlace) = (i, calling);
                    TCall.Invoke(e);
                    i = tickWalkAt;
                }
                tickWalkAt = -1;
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{entries[calling].Behaviour.GetType().Name}] {failure}");
                if (tracked)
                    i = tickWalkAt;
                i++;
            }
        }
    }

    void RenderFrame()
    {
        if (IsClient)
            UpdateProxyBuffers();
        RebuildOrderIfDirty();
        RunPhase<RenderCall>(Phase.Render, everyObject: true, "Render failed");
        foreach (var b in Listeners(Phase.AfterRender))
            if (b.Object is { spawned: true })
                Safe.Run(b, static b => b.AfterRender(), "[NetworkRunner] AfterRender failed");
    }

    /// <summary>The alpha of the snapshot pair an object renders between.</summary>
    internal float AlphaFor(NetworkObject o) => o.IsInSimulation ? LocalAlpha : o.ProxyAlpha;

    /// <summary>Ends the session: despawns everything (the pool destroys what it would have kept) and closes the transport.</summary>
    public void Shutdown(ShutdownReason reason = ShutdownReason.Ok)
    {
        if (!IsRunning && starting is null)
            return;
        var wasRunning = IsRunning;
        IsRunning = false;
        foreach (var o in objects.ToList())
            if (o.spawned)
                DespawnLocal(o, sendMessage: false);
        objects.Clear();
        transport?.Dispose();
        transport = null;
        starting?.TrySetResult(new StartGameResult(false, reason, reason.ToString()));
        starting = null;
        if (wasRunning || reason != ShutdownReason.Ok)
        {
            RaiseCallbacks(reason, static (t, r, why) => t.OnShutdown(r, why), "[NetworkRunner] OnShutdown failed");
            ShutdownCompleted?.Invoke(this, reason);
        }
    }
}
