namespace Tellimo.Shooter.Agents;

/// <summary>
/// Damage by distance: full up to <see cref="FullDamageDistance"/>, then falling linearly to nothing at
/// <see cref="MaxDistance"/>. A value, so that a template's copy keeps the template's numbers.
/// </summary>
public readonly struct ProjectileDamage
{
    public ProjectileDamage() { }

    public float Damage { get; init; } = 10;
    public float MaxDistance { get; init; } = 300;
    public float FullDamageDistance { get; init; } = 80;

    public float GetDamage(float distance)
    {
        if (distance < FullDamageDistance || FullDamageDistance >= MaxDistance)
            return Damage;
        return Damage * (1 - Math.Clamp((distance - FullDamageDistance) / (MaxDistance - FullDamageDistance), 0, 1));
    }
}
