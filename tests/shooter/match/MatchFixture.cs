using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>
/// A match played alone from the menu, headless, through the real driver, scenes, island and rules; bots are
/// brought in as the bot manager brings them: a player object with a bot's reference handed to the rules.
/// </summary>
sealed class MatchFixture : IDisposable
{
    public readonly HeadlessGame Game;
    readonly List<string> errors = [];

    /// <summary>
    /// The practice tile starts from the menu's Play, with its bots; any other tile is a session of its own for one
    /// player, without bots under "Free for all". A battle royale starts in the airplane, so it waits for the rules alone.
    /// A <paramref name="levelSeed"/> pins the island, and with it everything the match draws, instead of a new one per match.
    /// </summary>
    public MatchFixture(
        EGameplayType type = EGameplayType.Deathmatch,
        bool waitForAgent = true,
        string tile = UIMainMenuView.FREE_FOR_ALL,
        string deviceID = "tester",
        Action? beforeStart = null,
        int levelSeed = 0,
        bool touch = false
    )
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        Log.Written += OnLog;
        if (levelSeed != 0)
            Game.Host.Scenes.WorldLoaded += (world, _) =>
            {
                if (world.FindFirst<MatchLevel>(includeInactive: true) is { } level)
                    level.FixedSeed = levelSeed;
            };
        ShooterModule.Install(Game.Host, ["-deviceID", deviceID], backend: null);
        if (touch)
        {
            // The desktop switch that drives the agent through the touch controls, as on a phone.
            Global.Settings = Global.Settings! with
            {
                SimulateMobileInput = true,
            };
        }
        Game.Load("Varnholt-Scene").RunUntil(() => Game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 20, "the menu");
        beforeStart?.Invoke();
        if (tile == UIMainMenuView.PRACTICE)
        {
            UIMainMenuView._currentSessionGameMode = UIMainMenuView.PRACTICE;
            Game.Click("Play");
        }
        else
        {
            UIMainMenuView._currentSessionGameMode = tile;
            Global.Networking!.StartGame(ShooterGame.SoloSession(deviceID, "solo", type));
        }
        Game.RunUntil(() => Rules?.State == GameplayMode.EState.Active && (LocalAgent is not null || !waitForAgent), 30, "the local agent");
    }

    void OnLog(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Error)
            errors.Add(entry.Text);
    }

    public IReadOnlyList<string> Errors => errors;

    public NetworkGame Root => Game.Host.Scenes.FindFirst<NetworkGame>()!;

    public GameplayMode? Rules => Game.Host.Scenes.FindFirst<NetworkGame>()?.Runner?.GetSingleton<GameplayMode>();

    public NetworkRunner Runner => Root.Runner!;

    public Player Local => Root.GetPlayer(Runner.LocalPlayer)!;

    public Agent? LocalAgent =>
        Game.Host.Scenes.FindFirst<NetworkGame>() is { Runner: { } r } root ? root.GetPlayer(r.LocalPlayer)?.ActiveAgent : null;

    /// <summary>Brings in bot number <paramref name="index"/> with an agent, as the bot manager does.</summary>
    public Player AddBot(int index, Action<Player>? before = null)
    {
        var reference = PlayerRef.FromIndex(PlayerRef.FirstBotIndex + index);
        var o = Runner.Spawn(ShooterTemplates.PlayerId, inputAuthority: reference);
        var bot = o.GetComponent<Player>()!;
        bot.SetUserID(Player.BotPrefix + index);
        bot.HasData = true;
        before?.Invoke(bot);
        Rules!.PlayerJoined(bot);
        return bot;
    }

    /// <summary>The victim's agent dies by the killer's hand, as its health reports a fatal hit.</summary>
    public void Kill(Player victim, Player killer, bool headshot = false) =>
        Rules!.AgentDeath(
            victim.ActiveAgent!,
            new HitData
            {
                Action = EHitAction.Damage,
                InstigatorRef = killer.Object!.InputAuthority,
                HitType = EHitType.Rifle,
                IsCritical = headshot,
                IsFatal = true,
            }
        );

    public MatchFixture Run(double seconds)
    {
        Game.Run(seconds);
        return this;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Game.Dispose();
        StaticState.ResetAll();
    }
}
