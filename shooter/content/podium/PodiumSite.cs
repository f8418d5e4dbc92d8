using Tellimo.Engine;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>Moves the podium beside the island once the island of its scene has been generated, and again for a new one.</summary>
public sealed class PodiumSite : Component
{
    LevelGenerator? generator;
    int placedFor = -1;

    protected override void OnUpdate()
    {
        generator ??= Entity.World?.FindFirst<LevelGenerator>(includeInactive: true);
        if (generator is null || generator.Size <= 0 || generator.Size == placedFor)
            return;
        placedFor = generator.Size;
        var (position, yaw) = PodiumSet.SiteFor(generator);
        Transform.SetPositionAndRotation(position, Engine.Maths.Rotations.Euler(0, yaw, 0));
    }
}
