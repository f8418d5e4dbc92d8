using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class GrenadeTests
{
    [Fact]
    public void A_grenade_cooked_for_1_5_s_bounces_and_goes_off_1_5_s_after_the_throw_hurting_each_body_once()
    {
        using var arms = new ArmsFixture();
        var floor = new Entity("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var dummy = arms.Dummy(new Vector3(2.5f, 0, 0));
        arms.Ticks(2);
        var grenade = arms.Runner.Spawn(AgentTemplates.GrenadeId(GrenadeKind.Frag)).GetComponent<ThrowableWeapon>()!;
        var hand = new Entity("Hand");
        grenade.Initialize(arms.Holder, hand.Transform, hand.Transform);
        grenade.ArmWeapon();

        grenade.ArmProjectile();
        arms.Ticks(90);
        var thrownAt = arms.Runner.Tick;
        grenade.Fire(new Vector3(0, 1.5f, 0), new Vector3(0, 0, 0.01f), -1);
        var thrown = grenade.LastThrown!;
        Assert.Equal(0, grenade.MagazineAmmo);
        int? wentOff = null;
        NetworkObject? blast = null;
        var bounces = 0;
        thrown.Detonated += b => (wentOff, blast, bounces) = (arms.Runner.Tick, b, thrown.BounceCount);
        arms.Ticks(200);

        Assert.Equal(90, wentOff - thrownAt);
        Assert.True(bounces >= 1);
        Assert.NotNull(blast);
        Assert.Single(blast!.GetComponent<Explosion>()!.Dealt);
        Assert.Equal(70, dummy.CurrentHealth);
    }
}
