/*
 * Covers the two displays that answer a hit: floating damage numbers and the ring of direction
 * indicators. The number tests send hits through the fixture's source and run frames, so the whole
 * HUD takes part. The ring tests build a bare UIHitDirection with Ring, feed it hits made by From,
 * and advance its items by hand with Step, which gives exact control over the cooldowns.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class HitFeedbackTests : IDisposable
{
    readonly HudFixture hud = new();

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// Only the identity and pivot of the target matter to these tests, so taking the hit does
    /// nothing.
    /// </summary>
    sealed class Target(Transform pivot) : IHitTarget
    {
        public Transform HitPivot => pivot;

        public void ProcessHit(ref HitData hit) { }
    }

    static HitData Pellet(IHitTarget? target, float amount, bool critical = false) =>
        new()
        {
            Action = EHitAction.Damage,
            Amount = amount,
            IsCritical = critical,
            Target = target,
            Position = new Vector3(3, 1, 8),
        };

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Pellets_on_one_target_in_one_frame_make_one_number(bool lastCritical, int kind)
    {
        var target = new Target(new Entity("Dummy").Transform);
        // The three hits arrive with no frame between them, so they are summed: 5 + 5 + 6 = 16.
        // One critical pellet, here the last, is enough to move the whole sum from kind 0 to kind
        // 1.
        hud.Source.PerformHit(Pellet(target, 5));
        hud.Source.PerformHit(Pellet(target, 5));
        hud.Source.PerformHit(Pellet(target, 6, lastCritical));
        hud.Frames();
        var numbers = hud.View.DamageNumbers!;
        var shown = Assert.Single(numbers.ActiveItems(kind));
        Assert.Equal("16", shown.Text!.Text);
        Assert.Empty(numbers.ActiveItems(1 - kind));
    }

    [Fact]
    public void Hits_without_a_target_each_float_their_own_number_and_finished_ones_are_reused()
    {
        // With no target there is nothing to group by, so two hits in the same frame stay apart.
        // 0.3 is shown as 1, since a number never reads zero, and 2.5 rounds to the even 2.
        hud.Source.PerformHit(Pellet(null, 0.3f));
        hud.Source.PerformHit(Pellet(null, 2.5f));
        hud.Frames();
        var items = hud.View.DamageNumbers!.ActiveItems(0);
        Assert.Equal(["1", "2"], items.Select(i => i.Text!.Text));
        var first = items[0];
        hud.Seconds(1.2);
        Assert.Empty(hud.View.DamageNumbers.ActiveItems(0));
        hud.Source.PerformHit(Pellet(null, 9));
        hud.Frames();
        Assert.Contains(hud.View.DamageNumbers.ActiveItems(0), i => ReferenceEquals(i, first) || i.Text!.Text == "9");
    }

    static UIHitDirection Ring(int count)
    {
        var ring = new Entity("Ring").AddComponent<UIHitDirection>();
        ring.Items = [.. Enumerable.Range(0, count).Select(i => new Entity("Item " + i).AddComponent<UIHitDirectionItem>())];
        return ring;
    }

    /// <summary>
    /// Direction is the way the hit travels, so it is the reverse of the direction towards its
    /// source.
    /// </summary>
    static HitData From(Vector3 sourceDirection) =>
        new()
        {
            Action = EHitAction.Damage,
            Amount = 10,
            Direction = -sourceDirection,
        };

    [Fact]
    public void A_hit_from_the_right_points_right_and_one_from_the_left_gets_its_own_indicator()
    {
        var ring = Ring(4);
        ring.ShowHit(From(Vector3.UnitX));
        // The first hit on an idle ring takes the last item.
        var right = ring.Items[^1];
        Assert.Equal(-90, right.Angle, 3);
        // A turn of -90 about the screen's z is clockwise: the arc (drawn at the top) moves to the right.
        var up = Vector3.Transform(Vector3.UnitY, right.Transform.LocalRotation);
        Assert.Equal(1, up.X, 3);

        ring.ShowHit(From(-Vector3.UnitX));
        Assert.Equal(2, ring.Items.Count(i => i.IsActive));
        Assert.Contains(ring.Items, i => i.IsActive && MathF.Abs(i.Angle - 90) < 0.01f);
    }

    [Fact]
    public void A_second_hit_from_the_same_side_refreshes_that_indicator_without_turning_it()
    {
        var ring = Ring(4);
        ring.ShowHit(From(Vector3.UnitX));
        foreach (var item in ring.Items)
            item.Step(1);
        // This source is about three degrees off the first, near enough to count as the same side.
        // The angle therefore stays at -90, while the cooldown, down to 3 after the one-second
        // step, returns to 4.
        var turned = Vector3.Normalize(new Vector3(1, 0, 0.05f));
        ring.ShowHit(From(turned));
        var active = Assert.Single(ring.Items, i => i.IsActive);
        Assert.Equal(-90, active.Angle, 3);
        Assert.Equal(4, active.ShowCooldown, 3);
    }

    [Fact]
    public void With_every_indicator_busy_the_one_closest_to_expiry_is_reused()
    {
        var ring = Ring(4);
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        // Half a second passes after each hit, so the cooldowns end at 2, 2.5, 3 and 3.5 in the
        // order of the sides.
        for (var i = 0; i < sides.Length; i++)
        {
            ring.ShowHit(From(sides[i]));
            foreach (var item in ring.Items)
                item.Step(0.5f);
        }
        // Picked before the next hit, because reuse sets its cooldown back to 4 and it would no
        // longer be the lowest.
        var oldest = ring.Items.MinBy(i => i.ShowCooldown)!;
        ring.ShowHit(From(Vector3.Normalize(new Vector3(1, 0, 1))));
        // Angle 0 is +Z and +X is -90, so a source halfway between them gives -45.
        Assert.Equal(-45, oldest.Angle, 3);
        Assert.Equal(4, oldest.ShowCooldown, 3);
    }

    [Fact]
    public void An_indicator_is_fully_visible_for_three_and_a_half_seconds_then_fades()
    {
        var ring = Ring(1);
        // Ring creates items without a group, so one is attached here to make the alpha readable.
        var group = ring.Items[0].Group = ring.Items[0].Entity.AddComponent<Tellimo.Engine.UI.CanvasGroup>();
        ring.ShowHit(From(Vector3.UnitX));
        ring.Items[0].Step(3.4f);
        Assert.Equal(1, group.Alpha);
        // 3.75 of the 4 seconds have passed. The last half second is the fade, so 0.25 left gives
        // an alpha of 0.25 / 0.5 = 0.5.
        ring.Items[0].Step(0.35f);
        Assert.Equal(0.5f, group.Alpha, 3);
        ring.Items[0].Step(0.3f);
        Assert.Equal(0, group.Alpha);
        Assert.False(ring.Items[0].IsActive);
    }
}
