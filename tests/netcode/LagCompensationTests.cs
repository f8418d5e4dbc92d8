/*
 * Casts rays and sphere overlaps at hitboxes through the server's lag compensation and checks
 * which past, present or in-between poses they meet. The tests build a TestSession, register
 * templates, spawn on the server and run time forward, because a pose can be found only after a
 * tick has stored it. A query names its view either by a player or by two ticks and an alpha
 * between them. Target and Slider place themselves from the tick number alone, so the expected
 * positions can be worked out from the server's Tick, which must be read after the last run.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Sweeps left and right at 6 m/s on the server; everyone else draws it between snapshots.</summary>
public sealed class Target : NetworkTransform
{
    /// <summary>
    /// A triangle wave of 240 ticks that accumulates nothing: tick 0 gives x = -6, tick 60 gives 0,
    /// tick 120 gives 6 and tick 180 gives 0 again. The two branches meet at both turns, so the
    /// target never jumps.
    /// </summary>
    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority)
            return;
        var t = Runner!.Tick % 240;
        var x = t < 120 ? -6 + t * 0.1f : 6 - (t - 120) * 0.1f;
        Transform.Position = new Vector3(x, 1, 20);
    }
}

/// <summary>On the server, fires where its player aimed, as that player saw the world and, for comparison, as it is now.</summary>
public sealed class Shooter : NetworkBehaviour
{
    /// <summary>
    /// Plain counters on the server's instance, where the test reads them. HitsWithoutRewind is the
    /// control: it shows that the target moves far enough for rewinding to matter.
    /// </summary>
    public int Shots,
        Hits,
        HitsWithoutRewind;

    public override void FixedUpdateNetwork()
    {
        // A tick without input, or with Fire at 0, is no shot, so a lost input lowers Shots and
        // does not count as a miss.
        if (!HasStateAuthority || !GetInput<MoveInput>(out var input) || input.Fire == 0)
            return;
        var dir = input.AimPoint - input.AimOrigin;
        Shots++;
        var lc = Runner!.LagCompensation;
        if (lc.Raycast(input.AimOrigin, dir, 100, Object!.InputAuthority, out var hit) && hit.Root?.NetworkObject is not null)
            Hits++;
        // Both ticks are the current one and alpha is 0, so the same ray meets the targets where
        // they stand now.
        if (lc.Raycast(input.AimOrigin, dir, 100, Runner.Tick, Runner.Tick, 0, out _))
            HitsWithoutRewind++;
    }
}

public sealed class LagCompensationTests
{
    [Fact]
    public void A_target_back_from_the_pool_is_found_only_where_its_new_life_stands()
    {
        NetworkTemplateId target = default;
        using var s = new TestSession(
            5,
            LinkConditions.Perfect,
            clients: 0,
            templates: t =>
                target = t.AddTemplate(
                    "Post",
                    root =>
                    {
                        root.AddComponent<HitboxRoot>();
                        new Entity("Head", root).AddComponent<Hitbox>().Radius = 0.25f;
                    }
                )
        );
        var post = s.Server.Spawn(target, new Vector3(-3, 1, 10));
        s.Run(0.5);
        // Taken before the despawn and kept by HitAt, so the later calls still ask about a tick at
        // which the post stood at x = -3.
        var lastLife = s.Server.Tick;
        var lc = s.Server.LagCompensation;
        // The ray runs along Z through the centre of the head. With a radius of 0.25 and the two
        // places 6 m apart, one stored pose can answer at only one of them.
        bool HitAt(float x) => lc.Raycast(new Vector3(x, 1, 0), Vector3.UnitZ, 100, lastLife, lastLife, 0, out _);
        Assert.True(HitAt(-3));

        s.Server.Despawn(post);
        // The instance has to be the same one, because only then could poses of the old life be
        // mistaken for those of the new.
        Assert.Same(post, s.Server.Spawn(target, new Vector3(3, 1, 10)));
        s.Run(0.2);
        // The tick asked for is of the last life: the closest pose kept is the new one.
        Assert.False(HitAt(-3));
        Assert.True(HitAt(3));

        // A tick stored again answers the same question anew.
        var now = s.Server.Tick;
        bool HitNowAt(float x) => lc.Raycast(new Vector3(x, 1, 0), Vector3.UnitZ, 100, now, now, 0, out _);
        Assert.True(HitNowAt(3));
        post.Transform.Position = new Vector3(-3, 1, 10);
        // Moving the post changes only its live pose. Storing the tick a second time must also
        // replace whatever the query at x = 3 has already worked out for it.
        lc.Record(now);
        Assert.True(HitNowAt(-3));
        Assert.False(HitNowAt(3));
    }

    /// <summary>
    /// Holds rewound shots against the same rays cast into the present. In 100 ms the target moves
    /// 0.6 m, more than twice the head's radius of 0.25 m, so a ray into the present hits chiefly
    /// near the turns, where the target comes back over its own path.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Server, 100)]
    [InlineData(GameMode.Server, 200)]
    public void A_shot_at_a_moving_targets_displayed_position_hits(GameMode mode, int roundTripMs)
    {
        NetworkTemplateId target = default,
            shooter = default;
        using var s = new TestSession(
            31,
            LinkConditions.Lossy(roundTripMs, 0.05),
            mode: mode,
            templates: t =>
            {
                target = t.AddTemplate(
                    "Target",
                    root =>
                    {
                        root.AddComponent<Target>();
                        root.AddComponent<HitboxRoot>();
                        var box = new Entity("Head", root).AddComponent<Hitbox>();
                        box.Radius = 0.25f;
                    }
                );
                shooter = t.AddTemplate("Shooter", root => root.AddComponent<Shooter>());
            }
        );
        var client = s.Clients[0];
        var shot = s.Server.Spawn(shooter, inputAuthority: client.LocalPlayer).GetComponent<Shooter>()!;
        var serverTarget = s.Server.Spawn(target);
        s.Run(2);
        // The client's own copy, which exists only once the spawn has crossed the link, hence the
        // two seconds before it. The input function reads its position anew for each input.
        var drawn = s.OnClient(client, serverTarget)!;
        // The client aims at the target exactly where it was drawn in the last frame.
        s.InputFor = (runner, _, tick) =>
            runner == client
                ? new MoveInput
                {
                    Fire = tick % 4 == 0 ? 1 : 0,
                    AimOrigin = Vector3.Zero,
                    AimPoint = drawn.Transform.Position,
                }
                : default;
        // A shot every fourth tick at 60 ticks a second makes about 90 in six seconds. The floor
        // of 60 leaves room for inputs lost on the way.
        s.Run(6);
        Assert.True(shot.Shots > 60, $"{shot.Shots} shots");
        Assert.True(shot.Hits >= shot.Shots * 0.97, $"{shot.Hits} of {shot.Shots} hit");
        Assert.True(shot.HitsWithoutRewind < shot.Shots * 0.5, $"{shot.HitsWithoutRewind} of {shot.Shots} hit without rewinding");
    }

    [Fact]
    public void Bots_shoot_at_the_servers_present_and_overlaps_include_the_owner()
    {
        using var s = new TestSession(3, LinkConditions.Perfect, clients: 0, mode: GameMode.Host);
        var id = s.AddTemplate(
            "Box",
            root =>
            {
                root.AddComponent<HitboxRoot>();
                var h = new Entity("Body", root).AddComponent<Hitbox>();
                h.Shape = HitboxShape.Box;
                h.Extents = new Vector3(0.5f, 1, 0.5f);
            }
        );
        var bot = s.Server.AddBot(205);
        var o = s.Server.Spawn(id, new Vector3(0, 0, 10), inputAuthority: bot);
        s.Run(0.2);
        var lc = s.Server.LagCompensation;
        // The box belongs to the bot that shoots, so the ray needs IncludeOwner to see it. Extents
        // are half sizes: the box at z = 10 has its front face at 9.5.
        Assert.True(lc.Raycast(Vector3.Zero, Vector3.UnitZ, 50, bot, out var hit, options: HitOptions.IncludeOwner));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(lc.Raycast(Vector3.Zero, Vector3.UnitZ, 50, bot, out _)); // its own hitboxes are left out
        var hits = new List<LagCompensatedHit>();
        // The sphere reaches z = 8.8 + 0.75 = 9.55, 5 cm into the box. No option is passed, yet
        // the owner's box is found: overlaps and rays differ in this default.
        Assert.Equal(1, lc.OverlapSphere(new Vector3(0, 0, 8.8f), 0.75f, bot, hits));
        Assert.Equal(o, hits[0].Root!.NetworkObject);
    }

    [Fact]
    public void A_hitbox_that_reaches_further_after_spawning_is_hit_out_there()
    {
        using var s = new TestSession(6, LinkConditions.Perfect, clients: 0, mode: GameMode.Host);
        var id = s.AddTemplate(
            "Grower",
            root =>
            {
                root.AddComponent<HitboxRoot>();
                new Entity("Body", root).AddComponent<Hitbox>().Radius = 0.3f;
            }
        );
        var bot = s.Server.AddBot(206);
        var o = s.Server.Spawn(id, inputAuthority: bot);
        s.Run(0.2);
        var lc = s.Server.LagCompensation;
        var ray = (Origin: new Vector3(0, 5, 3), Direction: -Vector3.UnitY);
        // The ray comes down at z = 3 while the body, 0.3 m in radius, is still at the origin.
        Assert.False(lc.Raycast(ray.Origin, ray.Direction, 10, bot, out _, options: HitOptions.IncludeOwner));
        // Out along local Z on a long arm: the root's bounds must take in the new reach from the next tick on.
        var body = o.Entity.GetComponentInChildren<Hitbox>()!;
        body.Offset = new Vector3(0, 0, 3);
        s.Run(0.1);
        // The sphere now lies at z = 3 with its top at y = 0.3, which a ray from y = 5 meets after
        // 4.7 m.
        Assert.True(lc.Raycast(ray.Origin, ray.Direction, 10, bot, out var hit, options: HitOptions.IncludeOwner));
        Assert.Equal(4.7f, hit.Distance, 3);
    }

    [Fact]
    public void A_hitbox_held_far_out_on_its_offset_is_hit_while_a_shot_beside_every_hitbox_misses()
    {
        using var s = new TestSession(5, LinkConditions.Perfect, clients: 0, mode: GameMode.Host);
        var id = s.AddTemplate(
            "Reacher",
            root =>
            {
                root.AddComponent<Slider>();
                root.AddComponent<HitboxRoot>();
                new Entity("Body", root).AddComponent<Hitbox>().Radius = 0.3f;
                // A hand on a long arm: its entity sits on the body, its shape 3 m out along local Z.
                var hand = new Entity("Hand", root).AddComponent<Hitbox>();
                hand.Radius = 0.1f;
                hand.Offset = new Vector3(0, 0, 3);
            }
        );
        var bot = s.Server.AddBot(202);
        s.Server.Spawn(id, inputAuthority: bot);
        s.Run(1);
        var lc = s.Server.LagCompensation;
        var t = s.Server.Tick;
        // Half way between the last two ticks the slider stands at x = (t - 0.5) / 10.
        var x = (t - 0.5f) * 0.1f;
        // Alpha 0.5 lies half way between the two poses: for t = 60 the slider stands at 5.95. The
        // hand is at z = 10 + 3 with its top at y = 0.1, so the ray from y = 5 travels 4.9 m.
        Assert.True(lc.Raycast(new Vector3(x, 5, 13), -Vector3.UnitY, 10, t - 1, t, 0.5f, out var hit));
        Assert.Equal("Hand", hit.Hitbox!.Entity.Name);
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.False(lc.Raycast(new Vector3(x + 0.15f, 5, 13), -Vector3.UnitY, 10, t - 1, t, 0.5f, out _));
        // At z = 11.5 the ray falls between the body, which ends at 10.3, and the hand, which
        // begins at 12.9. A sphere round both shapes holds this gap too, so the root's bounds
        // alone must not count as a hit.
        Assert.False(lc.Raycast(new Vector3(x, 5, 11.5f), -Vector3.UnitY, 10, t - 1, t, 0.5f, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_history_holds_each_hitboxs_exact_world_pose_whether_it_sits_on_its_bone_or_apart(bool scaledBone)
    {
        using var s = new TestSession(9, LinkConditions.Perfect, clients: 0, mode: GameMode.Host);
        var id = s.AddTemplate(
            "Jointed",
            root =>
            {
                root.AddComponent<HitboxRoot>();
                var bone = new Entity("Arm", root).Transform;
                bone.LocalPosition = new Vector3(0.3f, 1.4f, -0.2f);
                bone.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f);
                if (scaledBone)
                    bone.LocalScale = new Vector3(1, 1.3f, 0.8f);
                new Entity("On", bone.Entity).AddComponent<Hitbox>();
                var apart = new Entity("Apart", bone.Entity).AddComponent<Hitbox>();
                apart.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
                apart.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            }
        );
        var root = s
            .Server.Spawn(id, new Vector3(4, 0.5f, 9), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f))
            .GetComponent<HitboxRoot>()!;
        s.Run(1);
        // The history is a ring in which ticks n and n + HistoryTicks share a slot, so the stored
        // tick is checked before the poses are.
        var slot = s.Server.Tick % LagCompensation.HistoryTicks;
        ref readonly var stored = ref root.Stored[slot];
        Assert.Equal(s.Server.Tick, stored.Tick);
        for (var i = 0; i < root.Boxes.Length; i++)
        {
            var t = root.Boxes[i].Transform;
            LagCompensation.PoseAt(root, i, slot, out var position, out var rotation);
            // Compared without a tolerance. Nothing moves the object after its spawn, so the live
            // pose is still the recorded one.
            Assert.Equal((t.Position, t.Rotation), (position, rotation));
            // The tick's sphere holds the whole shape, so a query that skips the root on it misses nothing.
            Assert.True(Vector3.Distance(position, stored.Centre) + root.Boxes[i].Reach <= stored.Radius);
        }
    }
}

/// <summary>Slides along x by a tenth of a metre each tick, so every tick has its own pose.</summary>
public sealed class Slider : NetworkTransform
{
    /// <summary>
    /// Set from the tick and not added to, so the pose of a given tick is known: at tick 50 the
    /// object stands at x = 5.
    /// </summary>
    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority)
            Transform.Position = new Vector3(Runner!.Tick * 0.1f, 0, 10);
    }
}

public sealed class LagCompensatedOverlapTests
{
    [Fact]
    public void Overlaps_reach_as_far_as_rays_between_ticks_and_no_further_back_than_the_bound()
    {
        using var s = new TestSession(7, LinkConditions.Perfect, clients: 0, mode: GameMode.Host);
        var id = s.AddTemplate(
            "Slider",
            root =>
            {
                root.AddComponent<Slider>();
                root.AddComponent<HitboxRoot>();
                var h = new Entity("Body", root).AddComponent<Hitbox>();
                h.Shape = HitboxShape.Box;
                h.Extents = new Vector3(0.5f, 1, 0.5f);
            }
        );
        var bot = s.Server.AddBot(201);
        var o = s.Server.Spawn(id, inputAuthority: bot);
        var wall = new Entity("Wall");
        wall.MoveToWorld(s.Server.Scene);
        wall.Transform.Position = new Vector3(0, 0, 13);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(40, 4, 0.2f);
        s.Run(2);
        var lc = s.Server.LagCompensation;
        var hits = new List<LagCompensatedHit>();
        var t = s.Server.Tick;
        // The right face of the box: the slider's x plus the half width. Fractions of a tick are
        // allowed, so Face(119.5) is 12.45.
        float Face(double tick) => (float)(tick * 0.1 + 0.5);

        // Between two ticks: the box's right face at alpha 0.5 is 2 cm from the sphere, at alpha 0 it is 7 cm.
        var centre = new Vector3(Face(t - 0.5) + 0.02f, 0, 10);
        Assert.Equal(0, lc.OverlapSphere(centre, 0.03f, t - 1, t, 0, hits));
        Assert.Equal(1, lc.OverlapSphere(centre, 0.03f, t - 1, t, 0.5f, hits));
        Assert.Equal(o, hits[0].Root!.NetworkObject);
        Assert.Equal(Face(t - 0.5), hits[0].Point.X, 3);

        // The owner is in by default and out on request; colliders only with the physics option, nearest first.
        Assert.Equal(0, lc.OverlapSphere(centre, 0.03f, t - 1, t, 0.5f, hits, options: HitOptions.None, owner: bot));
        // From z = 11.5 the box's back face at 10.5 is 1 m away and the wall near 13 about 1.4 m,
        // so a radius of 1.6 reaches both and the box comes first.
        var wide = new Vector3(Face(t - 0.5), 0, 11.5f);
        Assert.Equal([HitType.Hitbox], Types(lc.OverlapSphere(wide, 1.6f, t - 1, t, 0.5f, hits)));
        lc.OverlapSphere(wide, 1.6f, t - 1, t, 0.5f, hits, options: HitOptions.IncludeOwner | HitOptions.IncludePhysics);
        // Using hits.Count also requires each overlap to start its list over: the call before left
        // one hitbox in it, and appending would give three entries.
        Assert.Equal([HitType.Hitbox, HitType.Collider], Types(hits.Count));
        Assert.Same(wall, hits[1].Entity);

        // A view older than the bound is placed at the bound, for overlaps and rays alike.
        var oldest = t - lc.MaxRewindTicks;
        Assert.Equal(1, lc.OverlapSphere(new Vector3(Face(oldest), 0, 10), 0.01f, t - 200, t - 200, 0, hits));
        // 15 cm left of the box's left side at the bound: inside it two ticks earlier, so any further rewind touches it.
        Assert.Equal(0, lc.OverlapSphere(new Vector3(Face(oldest) - 1.15f, 0, 10), 0.01f, t - 200, t - 200, 0, hits));
        // With the bound raised, a view two ticks older is answered as asked: the box is 0.2 m
        // further left and takes in the sphere. The miss above therefore came from the bound and
        // not from a pose that was no longer kept.
        lc.MaxRewindTicks += 10;
        Assert.Equal(1, lc.OverlapSphere(new Vector3(Face(oldest) - 1.15f, 0, 10), 0.01f, oldest - 2, oldest - 2, 0, hits));
        lc.MaxRewindTicks -= 10;
        // The ray is 5 cm inside the right face at the bound. One tick further back the face would
        // be 10 cm to the left and the ray would pass it.
        Assert.True(lc.Raycast(new Vector3(Face(oldest) - 0.05f, 0, 0), Vector3.UnitZ, 50, t - 200, t - 200, 0, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        IEnumerable<HitType> Types(int n) => hits.Take(n).Select(h => h.Type);
    }
}
