using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Royale;

/// <summary>
/// A battle-royale match on flat ground, a server and optionally one client in one process over a perfect in-memory
/// link, on a manual clock. The zone is the match island's: 390 m round (377, 0, 377), closing to 50 m. Players are
/// scripted bots that never press anything; the client, when there is one, is a passenger like them.
/// </summary>
sealed class RoyaleSession : IDisposable
{
    public static readonly Vector3 Centre = new(377, 0, 377);

    public readonly HeadlessGame Game;
    public readonly Peer Server;
    public readonly Peer? Client;
    public readonly ShrinkingArea Zone;
    public readonly BattleRoyaleGameplayMode Mode;
    readonly InMemoryNetwork network;

    public sealed record Peer(World World, Scene Scene, NetworkRunner Runner, NetworkGame NetworkGame);

    static readonly NetworkTemplateId ZoneId = NetworkTemplateId.FromName("Test Zone");
    static readonly NetworkTemplateId HookId = NetworkTemplateId.FromName("Test Tick Hook");
    TickHook hook = null!;

    /// <summary>Runs what it is given inside the server's next tick, where the controller takes a new position.</summary>
    sealed class TickHook : NetworkBehaviour
    {
        public Action? Next;

        public override void FixedUpdateNetwork()
        {
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    public RoyaleSession(bool withClient = false, params string[] switches)
        : this(LinkConditions.Perfect, withClient, switches) { }

    public RoyaleSession(LinkConditions link, bool withClient, params string[] switches)
    {
        network = new InMemoryNetwork(7, link);
        Log.WriteToConsole = false;
        Game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                Clock = new ManualClock(1.0 / 60),
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
            }
        );
        try
        {
            ShooterModule.Install(Game.Host, ["-deviceID", "U", .. switches], backend: null);
            var templates = new Dictionary<NetworkTemplateId, Template>(ShooterTemplates.Network)
            {
                [ZoneId] = Template.Build(
                    "Zone",
                    root =>
                    {
                        root.AddComponent<NetworkObject>().IsGlobal = true;
                        root.AddComponent<ShrinkingArea>();
                    }
                ),
                [HookId] = Template.Build(
                    "Tick Hook",
                    root =>
                    {
                        root.AddComponent<NetworkObject>();
                        root.AddComponent<TickHook>();
                    }
                ),
            };
            Server = StartPeer("Server", GameMode.Server, templates);
            if (withClient)
                Client = StartPeer("Client", GameMode.Client, templates);
            Game.Host.RunUntil(() => Server.Runner.IsRunning && (Client?.Runner.IsRunning ?? true), 10);

            hook = Server.Runner.Spawn(HookId).GetComponent<TickHook>()!;
            Zone = Server.Runner.Spawn(ZoneId).GetComponent<ShrinkingArea>()!;
            Zone.OverrideParameters(Centre, 390, 390, 50);
            Zone.SetEndCenter(new Vector2(Centre.X, Centre.Z), force: false);
            Server.NetworkGame.Initialize(EGameplayType.BattleRoyale);
            Mode = (BattleRoyaleGameplayMode)Server.Scene.Context.GameplayMode!;
            // Its bots stand in for passengers who never press anything; the match's own bots jump when they like.
            botJumps = (Mode._botJumpFrom, Mode._botJumpTo);
            Mode._botJumpFrom = Mode._botJumpTo = 0;
            Server.NetworkGame.Activate();
            Client?.NetworkGame.Activate();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    Peer StartPeer(string name, GameMode mode, Dictionary<NetworkTemplateId, Template> templates)
    {
        var world = Game.Host.Scenes.CreateEmpty(name);
        Game.Host.Scenes.SetActive(world);
        var root = new Entity("Match");
        root.MoveToWorld(world);
        var scene = root.AddComponent<Scene>();
        var gameEntity = new Entity("NetworkGame", root);
        gameEntity.AddComponent<NetworkObject>();
        var game = gameEntity.AddComponent<NetworkGame>();
        var ground = new Entity("Ground");
        ground.MoveToWorld(world);
        ground.Transform.Position = Centre - new Vector3(0, 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var runner = NetworkRunner.Create(name + " Runner", world);
        scene.Context.Runner = runner;
        scene.Context.NetworkGame = game;
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = mode,
                Transport = network.CreateTransport(),
                Port = 7000,
                Templates = templates,
            }
        );
        return new Peer(world, scene, runner, game);
    }

    public NetworkRunner Runner => Server.Runner;

    readonly (float From, float To) botJumps;

    /// <summary>The bots leave the airplane as the match's do, each at a moment of the drop window it draws.</summary>
    public void LetBotsJump() => (Mode._botJumpFrom, Mode._botJumpTo) = botJumps;

    public void InNextTick(Action action)
    {
        hook.Next = action;
        Run(1f / 60);
    }

    /// <summary>Seconds of simulation since the rules were activated.</summary>
    public float Time => Mode.Time;

    public void RunTo(float seconds) => Game.Host.RunUntil(() => Mode.Time >= seconds - 1e-4f, seconds + 30);

    public void Run(float seconds) => RunTo(Mode.Time + seconds);

    /// <summary>A bot player who joins now, with the first agent of the catalogue.</summary>
    public Player AddBot(int index)
    {
        var reference = Runner.AddBot(PlayerRef.FirstBotIndex + index);
        var player = Runner.Spawn(ShooterTemplates.PlayerId, inputAuthority: reference).GetComponent<Player>()!;
        player.Context = Server.Scene.Context;
        player.SetUserID(Player.BotPrefix + index);
        player.HasData = true;
        Mode.PlayerJoined(player);
        return player;
    }

    /// <summary>The client's own player as the server knows it, named <paramref name="userID"/>, once it has joined.</summary>
    public Player JoinClient(string userID)
    {
        var reference = Client!.Runner.LocalPlayer;
        Player? Find() => Server.NetworkGame.GetPlayer(reference);
        Game.Host.RunUntil(
            () =>
            {
                foreach (var o in Runner.Objects)
                    if (o.InputAuthority == reference && o.GetComponent<Player>() is { HasData: false } pending)
                    {
                        pending.SetUserID(userID);
                        pending.HasData = true;
                    }
                return Find() is not null;
            },
            10
        );
        return Find()!;
    }

    public AirplaneAgent? PassengerOf(Player player)
    {
        foreach (var o in Runner.Objects)
            if (o.InputAuthority == player.Object!.InputAuthority && o.GetComponent<AirplaneAgent>() is { } passenger)
                return passenger;
        return null;
    }

    public void Dispose()
    {
        Client?.Runner.Shutdown();
        Server?.Runner.Shutdown();
        Game.Dispose();
    }
}
