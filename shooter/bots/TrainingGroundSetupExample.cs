using System.Collections;
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// Turns the bots already in a scene into dummies: a while after the scene starts (or when asked) every bot agent
/// gets the holding parts and, where a location is given for it, is moved there and pinned.
/// </summary>
public sealed class TrainingGroundSetupExample : Component
{
    public Transform[] _botSpawnLocations = [];
    public bool _autoSetupOnStart;
    public float _setupDelay = 2;

    protected override void OnStart()
    {
        if (_autoSetupOnStart)
            StartRoutine(SetupLater());
    }

    IEnumerator SetupLater()
    {
        yield return Wait.Seconds(_setupDelay);
        SetupTrainingBots();
    }

    /// <summary>Configures every active bot of the loaded scenes; returns how many became dummies.</summary>
    public int SetupTrainingBots()
    {
        var bots = Bots();
        Log.Info($"[TrainingGroundSetup] Found {bots.Count} bots to configure");
        var configured = 0;
        for (var i = 0; i < bots.Count; i++)
        {
            if (bots[i].GetComponent<Agent>() is not { } agent)
            {
                Log.Warning($"[TrainingGroundSetup] Bot {i} has no Agent component!");
                continue;
            }
            Configure(agent, i);
            configured++;
        }
        Log.Info($"[TrainingGroundSetup] Successfully configured {configured} training bots");
        return configured;
    }

    void Configure(Agent agent, int i)
    {
        var dummy = agent.GetComponent<TrainingGroundBot>();
        if (dummy is null)
        {
            dummy = TrainingGroundBot.AddTo(agent);
            Log.Info("[TrainingGroundSetup] Added TrainingGroundBot to " + agent.Entity.Name);
        }
        if (agent.GetComponent<TrainingGroundBotInput>() is null)
        {
            TrainingGroundBotInput.AddTo(agent);
            Log.Info("[TrainingGroundSetup] Added TrainingGroundBotInput to " + agent.Entity.Name);
        }
        if (i >= _botSpawnLocations.Length || _botSpawnLocations[i] is not { } location || !location.IsAlive())
            return;
        agent.Transform.SetPositionAndRotation(location.Position, location.Rotation);
        dummy.SetFixedPosition(location.Position);
        dummy.SetFixedRotation(location.Rotation);
        Log.Info($"[TrainingGroundSetup] Positioned bot {i} at {location.Entity.Name}");
    }

    /// <summary>Switches the dummies back to ordinary bots and takes their holding parts away.</summary>
    public void RemoveTrainingBotComponents()
    {
        foreach (var bot in Bots())
        {
            if (bot.GetComponent<TrainingGroundBot>() is { } dummy)
            {
                dummy.SetTrainingDummyMode(false);
                dummy.Destroy();
            }
            if (bot.GetComponent<TrainingGroundBotInput>() is { } input)
            {
                input.SetAllOverridesEnabled(false);
                input.Destroy();
            }
        }
        Log.Info("[TrainingGroundSetup] Removed training components from all bots");
    }

    List<BotController> Bots() => EngineHost.Current?.Scenes.FindAll<BotController>() ?? [];
}
