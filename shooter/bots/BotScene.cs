using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Bots;

/// <summary>The bots' networked object of a match scene: the manager with its detection cache, and on the training ground the dummies' manager.</summary>
public static class BotScene
{
    public static BotManager Add(Entity parent, bool trainingGround)
    {
        var bots = new Entity("Bots", parent);
        bots.AddComponent<NetworkObject>();
        var manager = bots.AddComponent<BotManager>();
        manager._botAgentPrefab = BotTemplates.BotId(Content.Agents.AgentRig.Looks[0]);
        manager._botAgentVariants = BotTemplates.Variants;
        bots.AddComponent<BotDetectionCache>();
        if (trainingGround)
        {
            bots.AddComponent<TrainingGroundBotManager>();
            // Every peer makes the dummies it sees hold still, so a push never shows on a client either.
            var setup = new Entity("TrainingGroundSetup", parent).AddComponent<TrainingGroundSetupExample>();
            setup._autoSetupOnStart = true;
            setup._setupDelay = 3;
        }
        return manager;
    }
}
