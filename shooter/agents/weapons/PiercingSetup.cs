namespace Tellimo.Shooter.Agents;

/// <summary>
/// How much of a bullet's damage goes on through a surface, by its tag: 1 lets all of it through, 0 stops the bullet
/// there; untagged and unknown surfaces keep the fallback share.
/// </summary>
public sealed class PiercingSetup
{
    public readonly SurfaceTable<float> Piercing = new();

    public float FallbackDamageMultiplier
    {
        get => Piercing.Fallback;
        set => Piercing.Fallback = value;
    }

    public float GetDamageMultiplier(int tagHash) => Piercing.Get(tagHash);
}
