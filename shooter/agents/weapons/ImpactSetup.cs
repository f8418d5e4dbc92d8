using Tellimo.Engine;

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
}
