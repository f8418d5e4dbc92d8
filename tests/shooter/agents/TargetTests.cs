/*
 * Checks the practice target spawned from its template in an AgentSession: how it takes damage,
 * falls, recovers and slides. Damage goes through HitUtility as in play, and time moves only when
 * a test asks for ticks.
 */
using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class TargetTests
{
    /// <summary>
    /// The hit is passed by ref and read back, so the result is the damage really dealt, which may
    /// be less than the amount asked.
    /// </summary>
    static float Hit(Target target, float amount, out bool fatal)
    {
        var hit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = amount,
            Target = target,
        };
        HitUtility.ProcessHit(ref hit);
        fatal = hit.IsFatal;
        return hit.Amount;
    }

    [Fact]
    public void A_target_takes_what_it_has_goes_down_takes_nothing_and_stands_again_healed()
    {
        using var s = new AgentSession();
        var target = s.Runner.Spawn(AreaTemplates.TargetId, new Vector3(0, 0, 20)).GetComponent<Target>()!;
        s.Ticks(2);
        Assert.Equal(30, Hit(target, 30, out var fatal));
        Assert.False(fatal);
        // Of 100 health the first hit left 70, so a blow of 150 is cut to 70.
        Assert.Equal(70, Hit(target, 150, out fatal));
        Assert.True(fatal);
        Assert.Equal(0, Hit(target, 10, out fatal));
        Assert.False(fatal);
        s.Ticks(2 * 60);
        // Health returns before the target stands, so full health does not mean it is up.
        Assert.Equal(target.MaxHealth, target.Health);
        Assert.True(target.IsDown);
        s.Ticks(2 * 60 + 2);
        Assert.False(target.IsDown);
        Assert.Equal(10, Hit(target, 10, out _));
    }

    [Fact]
    public void A_target_slides_within_its_range_along_z()
    {
        using var s = new AgentSession();
        var target = s.Runner.Spawn(AreaTemplates.TargetId, new Vector3(2, 0, 20)).GetComponent<Target>()!;
        var (min, max) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < 600; i++)
        {
            s.Ticks(1);
            min = MathF.Min(min, target.Transform.Position.Z);
            max = MathF.Max(max, target.Transform.Position.Z);
        }
        // Spawned at z = 20, it swings 3 m either way.
        Assert.Equal(17, min, 2);
        Assert.Equal(23, max, 2);
        Assert.Equal(2, target.Transform.Position.X);
    }
}
