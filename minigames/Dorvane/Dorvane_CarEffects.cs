/*
 * Keeps a car's explosion and fire stopped from the start and plays them together on the first
 * crash call, after which isCarCrashed turns further calls away.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Dorvane;

/// <summary>The explosion and the fire of a crashed car, played once per car.</summary>
public sealed class Dorvane_CarEffects : Component
{
    public ParticleSystem? exposionEffect;
    public ParticleSystem? fireEffect;
    public bool isCarCrashed;

    protected override void OnStart()
    {
        isCarCrashed = false;
        exposionEffect?.Stop(clear: true);
        foreach (var effect in FireAndChildren())
            effect.Stop(clear: true);
    }

    public void OnCarCrash()
    {
        if (isCarCrashed)
            return;
        exposionEffect?.Play();
        foreach (var effect in FireAndChildren())
            effect.Play();
        isCarCrashed = true;
    }

    /// <summary>
    /// Yields nothing when no fire is set; otherwise the fire itself, then those of its direct
    /// children that carry a particle system. Deeper descendants are not visited.
    /// </summary>
    IEnumerable<ParticleSystem> FireAndChildren()
    {
        if (fireEffect is null)
            yield break;
        yield return fireEffect;
        var t = fireEffect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity.GetComponent<ParticleSystem>() is { } child)
                yield return child;
    }
}
