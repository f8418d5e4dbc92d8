namespace Tellimo.Shooter.Framework;

/// <summary>The shooter's root settings: scene names, test switches and the catalogs. Start-up works on a copy.</summary>
public sealed record GlobalSettings
{
    public string LoadingScene { get; init; } = "Varnholt-LoadingScene";

    public string MenuScene { get; init; } = "Varnholt-Menu";

    /// <summary>Desktop test switch: drive agents through the touch controls.</summary>
    public bool SimulateMobileInput { get; init; }

    /// <summary>With it on, the multiplayer view offers creating and joining sessions; off, only quick play.</summary>
    public bool SimulateLocalRoom { get; init; } = true;

    public required AgentSettings Agent { get; init; }

    public required MapSettings Map { get; init; }

    public required NetworkSettings Network { get; init; }

    public required OptionsData DefaultOptions { get; init; }

    /// <summary>A copy whose run-time defaults are its own.</summary>
    public GlobalSettings Copy() => this with { DefaultOptions = DefaultOptions.Copy() };
}
