using Tellimo.Engine;

namespace Tellimo.Surlo;

public enum EntityType
{
    None = 0,

    /// <summary>A star: collecting it scores and changes the background.</summary>
    ColorChangeItem = 1,

    Obstacle = 2,
}

/// <summary>Marks a collider the player reacts to.</summary>
public sealed class Surlo_Entity : Component
{
    public EntityType entityType;
}
