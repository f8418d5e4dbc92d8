using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>The shooter's physics layers, by name from the engine's layer table.</summary>
public static class ObjectLayer
{
    /// <summary>The layer table the shooter needs; the engine starts with "Default" at 0.</summary>
    public static readonly (int Layer, string Name)[] Table =
    [
        (8, "Agent"),
        (9, "Target"),
        (10, "AgentKCC"),
        (11, "Projectile"),
        (12, "Interaction"),
        (13, "Pickup"),
        (Controller.AgentController.PlatformLayer, "Platform"),
    ];

    /// <summary>Names the shooter's layers in the engine's table; called at start, before anything reads a layer.</summary>
    public static void RegisterNames()
    {
        foreach (var (layer, name) in Table)
            Layers.SetName(layer, name);
    }

    // Runs before the layer lookups below: static fields start in the order they are written.
    static readonly bool Named = Name();

    static bool Name()
    {
        RegisterNames();
        return true;
    }

    public static int Default { get; } = Named ? Layers.IndexOf("Default") : -1;
    public static int Agent { get; } = Layers.IndexOf("Agent");
    public static int AgentKCC { get; } = Layers.IndexOf("AgentKCC");
    public static int Projectile { get; } = Layers.IndexOf("Projectile");
    public static int Target { get; } = Layers.IndexOf("Target");
    public static int Interaction { get; } = Layers.IndexOf("Interaction");
    public static int Pickup { get; } = Layers.IndexOf("Pickup");
    public static int Platform { get; } = Layers.IndexOf("Platform");
}

/// <summary>The masks the shooter tests against, built from <see cref="ObjectLayer"/>.</summary>
public static class ObjectLayerMask
{
    // A missing layer is -1; the shift count is taken modulo 32, so its mask is bit 31 alone.
    public static int Default { get; } = 1 << (ObjectLayer.Default & 31);
    public static int Agent { get; } = 1 << (ObjectLayer.Agent & 31);
    public static int Target { get; } = 1 << (ObjectLayer.Target & 31);
    public static int Environment { get; } = Default;
    public static int BlockingProjectiles { get; } = Default | Agent | Target;
    public static int Interaction { get; } = Default | 1 << (ObjectLayer.Interaction & 31) | Platform;
    public static int Platform { get; } = 1 << (ObjectLayer.Platform & 31);

    /// <summary>The level as a wall: the ground and the moving platforms, which stop shots, throws, blasts and sight.</summary>
    public static int Solid { get; } = Default | Platform;

    /// <summary>What a shot meets: the level, agents' hitboxes and targets.</summary>
    public static int Shot { get; } = BlockingProjectiles | Platform;
}
