using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>Which impact effect a surface shows, by its tag; untagged and unknown surfaces show the fallback.</summary>
public sealed class ImpactSetup
{
    public readonly SurfaceTable<Template?> Impacts = new();

    public Template? FallbackImpact
    {
        get => Impacts.Fallback;
        set => Impacts.Fallback = value;
    }

    public Template? GetImpact(int tagHash) => Impacts.Get(tagHash);

    /// <summary>
    /// Borrows the effect of the struck surface's tag from the scene's cache, places it facing out of the surface and
    /// starts its particles afresh, and gives it back after <paramref name="returnAfter"/> seconds.
    /// </summary>
    public Entity? Show(ObjectCache cache, int tagHash, Vector3 position, Vector3 facing, float returnAfter)
    {
        if (GetImpact(tagHash) is not { } template || cache.Get(template) is not { } impact)
            return null;
        impact.Transform.Position = position;
        if (facing.LengthSquared() > 1e-10f)
            impact.Transform.Rotation = Engine.Maths.Rotations.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        foreach (var particles in impact.GetComponentsInChildren<Engine.Graphics.ParticleSystem>(includeInactive: true))
        {
            particles.Clear();
            particles.Play();
        }
        cache.ReturnDeferred(impact, returnAfter);
        return impact;
    }
}
