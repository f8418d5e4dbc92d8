using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Modes;

/// <summary>
/// The three match-rules templates and their tuning. Scores are per kill, per death and per suicide; times in
/// seconds; a negative respawn time means no respawn.
/// </summary>
public static class GameplayModeTemplates
{
    public static void Add(Dictionary<NetworkTemplateId, Template> templates)
    {
        AgentMatchDefaults.HealthPickup = Agents.PickupTemplates.HealthId;
        templates[ShooterTemplates.GameplayModeId(EGameplayType.Deathmatch)] = Build<DeathmatchGameplayMode>(
            EGameplayType.Deathmatch,
            Deathmatch
        );
        templates[ShooterTemplates.GameplayModeId(EGameplayType.Elimination)] = Build<EliminationGameplayMode>(
            EGameplayType.Elimination,
            Elimination
        );
        templates[ShooterTemplates.GameplayModeId(EGameplayType.BattleRoyale)] = Build<BattleRoyaleGameplayMode>(
            EGameplayType.BattleRoyale,
            BattleRoyale
        );
        templates[TrainingId] = Build<DeathmatchGameplayMode>(EGameplayType.Deathmatch, Training, "Training");
    }

    /// <summary>The training ground's rules: a deathmatch with no clock, so practice lasts until the player leaves.</summary>
    public static readonly NetworkTemplateId TrainingId = NetworkTemplateId.FromName("Varnholt.GameplayMode.Training");

    static Template Build<T>(EGameplayType type, Action<T> tune, string? name = null)
        where T : GameplayMode, new() =>
        Template.Build(
            "GameplayMode." + (name ?? type.ToString()),
            e =>
            {
                e.AddComponent<NetworkObject>().IsGlobal = true;
                var mode = e.AddComponent<T>();
                mode._type = type;
                mode.Announcements = MatchAnnouncements.For(type);
                tune(mode);
            }
        );

    public static void Deathmatch(DeathmatchGameplayMode mode)
    {
        mode.GameplayName = "Deathmatch";
        Scores(mode, kill: 100, death: 0, suicide: -100);
        mode.RespawnTime = 3;
        mode.TimeLimit = 300;
        // Twenty kills is what the best of eight players reaches in about the five minutes, each death costing
        // the respawn wait and the spawn protection; forty was never met before the clock ran out.
        mode.ScoreLimit = 2000;
        mode.KillLimit = 20;
        mode.BackfillTimeLimit = 120;
    }

    public static void Training(DeathmatchGameplayMode mode)
    {
        Deathmatch(mode);
        mode.GameplayName = "Training";
        // No clock and no target: the ground is for practice, and its dummies cannot be killed.
        mode.TimeLimit = 0;
        mode.ScoreLimit = 0;
        mode.KillLimit = 0;
    }

    public static void Elimination(EliminationGameplayMode mode)
    {
        mode.GameplayName = "Elimination";
        Scores(mode, kill: 100, death: 0, suicide: -100);
        mode.RespawnTime = 5;
        mode.TimeLimit = 600;
        mode._extraLives = 4;
        mode.BackfillTimeLimit = 120;
    }

    /// <summary>
    /// Last one standing inside the closing zone, with no lives to spare: everybody starts in the airplane, which
    /// waits two minutes (the host may start the drop sooner) and then crosses the island for 40 s.
    /// </summary>
    public static void BattleRoyale(BattleRoyaleGameplayMode mode)
    {
        mode.GameplayName = "Battle Royale";
        Scores(mode, kill: 100, death: 0, suicide: 0);
        mode.RespawnTime = -1;
        mode.TimeLimit = 0;
        mode._useShrinkingArea = true;
        mode.BackfillTimeLimit = 120;
        mode._airplanePrefab = AirplaneTemplates.AirplaneId;
        mode._airplaneAgentPrefab = AirplaneTemplates.PassengerId;
        mode._waitingForPlayersTime = 120;
        mode._playerDropTime = 40;
        mode._forcedJumpDelay = 1;
        // Low enough that a newcomer who looks at the horizon all the way down lands before the tank runs dry.
        mode._airplaneHeight = 65;
        mode._airplaneJumpImpulse = 20;
        // The bots come down one by one over most of the crossing, each to its own side of the course, so that
        // they land apart, loot, and meet as the zone closes rather than all at once where the airplane left.
        mode._botJumpFrom = 0.1f;
        mode._botJumpTo = 0.9f;
    }

    static void Scores(GameplayMode mode, short kill, short death, short suicide)
    {
        mode.ScorePerKill = kill;
        mode.ScorePerDeath = death;
        mode.ScorePerSuicide = suicide;
    }
}
