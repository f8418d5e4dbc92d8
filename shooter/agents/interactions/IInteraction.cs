using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Agents;

/// <summary>Anything the interaction search can target: a weapon on the ground, a pickup, a loot box.</summary>
public interface IInteraction
{
    string Name { get; }
    string Description { get; }

    /// <summary>Where the HUD draws the prompt.</summary>
    Vector3 HUDPosition { get; }

    /// <summary>Inactive objects cannot be targeted.</summary>
    bool IsActive { get; }
}

/// <summary>An object a <see cref="DynamicPickup"/> can carry (every weapon).</summary>
public interface IDynamicPickupProvider
{
    string Name { get; }
    string Description { get; }
    Transform InterpolationTarget { get; }
    Collider? Collider { get; }

    /// <summary>Seconds the pickup lies; 0 or less leaves it to the pickup's own time.</summary>
    float DespawnTime { get; }

    void Assigned(DynamicPickup pickup);

    void Unassigned(DynamicPickup pickup);
}
