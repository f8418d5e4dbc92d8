/*
 * Looks up the player by name at start, then compares heights at intervals and removes the group
 * once the gap exceeds the clean-up distance.
 */
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Destroys its group once the player has climbed well past it.</summary>
public sealed class Surlo_ObstacleParent : Component
{
    public Entity? player;

    protected override void OnStart()
    {
        player = Entity.World?.FindEntity(SurloScene.PlayerName);
        StartRoutine(CheckDistance());
    }

    System.Collections.IEnumerator CheckDistance()
    {
        while (true)
        {
            if (player.IsAlive() && player!.Transform.Position.Y - Transform.Position.Y > SurloTuning.CleanUpDistance)
            {
                // The group is destroyed, not returned to its queue, so the pool has to replace it
                // with a fresh instance.
                Entity.Destroy();
                yield break;
            }
            yield return Wait.Seconds(SurloTuning.CleanUpInterval);
        }
    }
}
