/*
 * On the state authority, ActivePickupId picks the step: at zero the spawner waits on
 * RefillCooldown and then spawns, otherwise it watches the spawned pickup until that is consumed
 * or gone.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>Keeps one random pickup at a point, and puts a new one there a while after it is taken.</summary>
public sealed partial class PickupSpawner : NetworkBehaviour
{
    public Transform? SpawnPoint;
    public NetworkTemplateId[] PickupPrefabs = [];
    public float RefillTime = 30;

    [Networked]
    partial TickTimer RefillCooldown { get; set; }

    [Networked]
    partial NetworkId ActivePickupId { get; set; }

    public StaticPickup? ActivePickup =>
        ActivePickupId.Raw != 0 && Runner?.FindObject(ActivePickupId) is { IsValid: true } o ? o.Entity.GetComponent<StaticPickup>() : null;

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || PickupPrefabs.Length == 0)
            return;
        var runner = Runner!;
        if (ActivePickupId.Raw == 0)
        {
            // A timer that was never started passes too, so the first pickup appears without
            // waiting RefillTime.
            if (!RefillCooldown.ExpiredOrNotRunning(runner))
                return;
            var at = SpawnPoint ?? Transform;
            var template = PickupPrefabs[Engine.Maths.GlobalRandom.Range(0, PickupPrefabs.Length)];
            ActivePickupId = runner.Spawn(template, at.Position, at.Rotation).Id;
            RefillCooldown = default;
            return;
        }
        // Null matches as well as a consumed pickup, so one that was despawned, or has no
        // StaticPickup, also starts the wait.
        if (ActivePickup is not { Consumed: false })
        {
            ActivePickupId = default;
            RefillCooldown = TickTimer.CreateFromSeconds(runner, RefillTime);
        }
    }
}
