using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Bots;

/// <summary>
/// A single-player match of the real match scene, started through the driver on a manual clock of one tick a frame,
/// with the mode tile chosen as a player would; it watches every kill and every bot's walk.
/// </summary>
sealed class BotMatch : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly List<Kill> Kills = [];
    public readonly Dictionary<string, float> Walked = [];
    readonly Dictionary<string, Vector3> last = [];
    GameplayMode? listened;

    public readonly record struct Kill(string Killer, string Victim, float Distance, float AimError, bool Clear, float Time);

    public BotMatch(string modeTile, EGameplayType type = EGameplayType.Deathmatch, int seed = 0, string? scenePath = null)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                Clock = new ManualClock(1.0 / 60),
            }
        );
        ShooterModule.Install(Game.Host, ["-deviceID", "P"], backend: null);
        UIMainMenuView._currentSessionGameMode = modeTile;
        if (seed != 0)
            Engine.Maths.GlobalRandom.InitState(seed);
        Game.Load("Varnholt-Menu");
        Game.Host.RunUntil(() => Game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 30);
        Global.Networking.StartGame(ShooterGame.SoloSession("P", "practice", type, scenePath));
        Game.Host.RunUntil(() => Rules is { State: GameplayMode.EState.Active }, 60 * 60);
    }

    public NetworkRunner Runner => Global.Networking.Peers[0].Runner!;

    public GameplayMode? Rules => Global.Networking.Peers.Count > 0 ? Global.Networking.Peers[0].Context?.GameplayMode : null;

    public NetworkGame NetworkGame => Global.Networking.Peers[0].Context!.NetworkGame!;

    public IEnumerable<Player> Bots => NetworkGame.ActivePlayers.Where(p => p.Object is { InputAuthority.IsBot: true });

    /// <summary>Runs the match for so many seconds of game time, or until it ends, noting walks and kills.</summary>
    public void Play(float seconds, bool untilFinished = false)
    {
        Listen();
        var frames = (int)(seconds * 60);
        for (var f = 0; f < frames; f++)
        {
            Game.Host.Step(1.0 / 60);
            Track();
            if (untilFinished && Rules is { State: GameplayMode.EState.Finished })
                return;
        }
    }

    void Listen()
    {
        if (Rules is not { } rules || rules == listened)
            return;
        listened = rules;
        rules.OnAgentDeath += OnDeath;
    }

    /// <summary>The player's own agent starts choosing its gun as the HUD asks when it first shows it; the match timer waits for that.</summary>
    void ChooseGun()
    {
        if (asked is { } a && a.IsAlive() || Rules?.Context?.LocalPlayerRef is not { IsRealPlayer: true } me)
            return;
        if (NetworkGame.GetPlayer(me)?.ActiveAgent is { } agent)
        {
            agent.RequestStartGunSelection();
            asked = agent;
        }
    }

    Agent? asked;

    void Track()
    {
        ChooseGun();
        foreach (var bot in Bots)
        {
            if (bot.ActiveAgent is not { IsAlive: true } agent)
            {
                last.Remove(bot.Nickname);
                continue;
            }
            var p = agent.Transform.Position;
            if (last.TryGetValue(bot.Nickname, out var before))
            {
                var step = Vector2.Distance(new(p.X, p.Z), new(before.X, before.Z));
                // A respawn moves the body far at once; that is no walk.
                if (step < 1)
                    Walked[bot.Nickname] = Walked.GetValueOrDefault(bot.Nickname) + step;
            }
            last[bot.Nickname] = p;
        }
    }

    /// <summary>Where the killer stood and looked when its victim fell, and whether the level stood between them.</summary>
    void OnDeath(Tellimo.Shooter.UI.Hud.KillData kill)
    {
        var killer = NetworkGame.GetPlayer(kill.KillerRef);
        var victim = NetworkGame.GetPlayer(kill.VictimRef);
        if (killer?.ActiveAgent is not { } k || victim?.ActiveAgent is not { } v || k == v)
            return;
        var eye = k.Transform.Position + new Vector3(0, BotAI.EyeHeight, 0);
        var target = v.Transform.Position + new Vector3(0, BotAI.EyeHeight, 0);
        var to = target - eye;
        var look = k.Controller.FixedData;
        var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
        var error = MathF.Abs(BotAI.WrapAngle(yaw - look.LookYaw));
        var clear = !k.Entity.World!.Physics.Raycast(eye, Vector3.Normalize(to), out _, to.Length(), ObjectLayerMask.Default);
        Kills.Add(
            new(killer.Nickname, victim.Nickname, Vector3.Distance(k.Transform.Position, v.Transform.Position), error, clear, Time.Now)
        );
    }

    public void Dispose()
    {
        if (listened is not null)
            listened.OnAgentDeath -= OnDeath;
        Game.Dispose();
        StaticState.ResetAll();
    }
}
