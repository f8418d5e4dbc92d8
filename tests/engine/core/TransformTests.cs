/*
 * Compares the shortcuts that Transform takes with plain recomputation, in most places to the last
 * bit. Two tests draw samples with CsCheck, two run long mixes of moves, reads and reparenting
 * from a fixed seed, and one walks through a short sequence by hand. Between them they cover the
 * local matrix, offsets kept without a child entity, cached world poses, observers, and
 * TransformPoseReader, which reads poses without caching them. The entities are built without
 * starting an EngineHost.
 */
using System.Numerics;
using CsCheck;

namespace Tellimo.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void The_local_matrix_is_scale_then_rotation_then_translation_to_the_last_bit()
    {
        var axis = Gen.Float[-1, 1];
        // A continuous range would hardly ever produce exactly 0 or -1, so these are added as
        // choices of their own.
        var scale = Gen.OneOf(Gen.Float[-3, 3], Gen.Const(0f), Gen.Const(-1f));
        Gen.Select(Gen.Select(axis, axis, axis), Gen.Float[-10, 10], Gen.Select(scale, scale, scale), Gen.Select(axis, axis, axis))
            .Sample(
                (turn, angle, size, at) =>
                {
                    var t = new Entity("t").Transform;
                    var dir = new Vector3(turn.Item1, turn.Item2, turn.Item3);
                    // A direction shorter than 0.01 is replaced by no rotation, because
                    // normalising a zero vector would give NaN.
                    t.LocalRotation =
                        dir.LengthSquared() > 1e-4f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(dir), angle) : Quaternion.Identity;
                    t.LocalScale = new Vector3(size.Item1, size.Item2, size.Item3);
                    t.LocalPosition = new Vector3(at.Item1, at.Item2, at.Item3) * 50;
                    // System.Numerics multiplies row vectors, so the leftmost factor is applied
                    // first. The factors are read back from the transform rather than taken from
                    // the samples, so the comparison concerns only how they are combined.
                    var product =
                        Matrix4x4.CreateScale(t.LocalScale)
                        * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                        * Matrix4x4.CreateTranslation(t.LocalPosition);
                    Assert.Equal(product, t.LocalMatrix);
                },
                iter: 2000
            );
    }

    [Fact]
    public void A_pose_kept_as_an_offset_reads_what_a_child_placed_there_would_read_to_the_last_bit()
    {
        // A scaled, turned parent under a turned grandparent, so every matrix entry and the inverse take part; the
        // offset is taken once and read again after the parent has moved, as a child left in place would be.
        var v = Gen.Float[-40, 40];
        var point = Gen.Select(v, v, v);
        var turn = Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-3, 3]);
        Gen.Select(Gen.Select(point, turn, Gen.Float[0.5f, 2]), Gen.Select(point, turn), Gen.Select(point, turn))
            .Sample(
                (parentPose, place, moved) =>
                {
                    var top = new Entity("top");
                    top.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
                    var parent = new Entity("parent", top).Transform;
                    // The sampled factor lies between 0.5 and 2, so no axis is zero and the
                    // inverse exists. A factor of 2 gives the scale (2, 1, 1), which is uneven
                    // whenever the factor is not 1 or 2 alike on all axes.
                    parent.LocalScale = new Vector3(parentPose.Item3, 1, parentPose.Item3 * 0.5f);
                    parent.SetPositionAndRotation(At(parentPose.Item1), Turn(parentPose.Item2));
                    var child = new Entity("child", parent.Entity).Transform;
                    child.SetPositionAndRotation(At(place.Item1), Turn(place.Item2));
                    // Works out the local pose that a child would have, without needing one. The
                    // real child placed at the same world pose is the reference.
                    parent.WorldToChild(At(place.Item1), Turn(place.Item2), out var localPosition, out var localRotation);
                    Assert.Equal(child.LocalPosition, localPosition);
                    Assert.Equal(child.LocalRotation, localRotation);
                    // The first pass reads at the parent's starting pose and the second after it
                    // has moved, with the same offset both times. The real child follows its
                    // parent, so the two must still agree.
                    for (var read = 0; read < 2; read++)
                    {
                        parent.ChildToWorld(localPosition, localRotation, out var position, out var rotation);
                        Assert.Equal(child.Position, position);
                        Assert.Equal(child.Rotation, rotation);
                        parent.SetPositionAndRotation(At(moved.Item1), Turn(moved.Item2));
                    }
                },
                iter: 2000
            );

        static Vector3 At((float, float, float) p) => new(p.Item1, p.Item2, p.Item3);

        // The small addition to Y keeps an all-zero sample usable: it becomes (0, 0.001, 0), which
        // normalises to the Y axis.
        static Quaternion Turn((float, float, float, float) t) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(t.Item1, t.Item2, t.Item3) + new Vector3(0, 1e-3f, 0)), t.Item4);
    }

    [Fact]
    public void A_descendant_reads_its_world_pose_right_however_its_ancestors_moved_since_it_was_read()
    {
        var top = new Entity("top");
        var middle = new Entity("middle", top);
        var leaf = new Entity("leaf", middle);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read caches the leaf's world pose, so the moves that follow have something to
        // invalidate.
        Assert.Equal(new Vector3(0, 0, 1), leaf.Transform.Position);

        // Moves that find the leaf already marked, then a read of the middle alone between two moves of the top.
        middle.Transform.LocalPosition = new Vector3(1, 0, 0);
        top.Transform.LocalPosition = new Vector3(0, 5, 0);
        middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Reading the middle refreshes it and the top but leaves the leaf out of date. The next
        // move of the top must mark the middle again and not stop early because something below is
        // already marked.
        Assert.Equal(new Vector3(1, 5, 0), middle.Transform.Position);
        top.Transform.LocalPosition = new Vector3(0, 7, 0);
        // The quarter turn about Y takes the leaf's offset (0, 0, 1) to (1, 0, 0). Adding the
        // middle's (1, 0, 0) and the top's (0, 7, 0) gives (2, 7, 0).
        AssertNear(new Vector3(2, 7, 0), leaf.Transform.Position);
        top.Transform.LocalScale = new Vector3(2);
        // The top's scale doubles the (2, 0, 0) below it but not its own position, hence (4, 7,
        // 0).
        AssertNear(new Vector3(4, 7, 0), leaf.Transform.Position);
    }

    [Fact]
    public void World_poses_and_observers_follow_any_mix_of_moves_reads_and_reparenting()
    {
        // Random moves, reads and reparenting over a small tree; every third step each cached world pose must equal,
        // to the last bit, the product of the local matrices up its chain, and an observed leaf must have heard every move above it.
        var random = new Random(7);
        // The fixed seed makes a failing step repeatable. Each new node hangs under one created
        // earlier, so the starting tree has a single root and no cycles.
        var nodes = new List<Transform> { new Entity("n0").Transform };
        for (var i = 1; i < 9; i++)
            nodes.Add(new Entity("n" + i, nodes[random.Next(i)].Entity).Transform);
        var watchedLeaf = nodes[^1];
        var heard = new CountingObserver();
        var listening = true;
        watchedLeaf.AddObserver(heard);
        Vector3 Any() => new(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
        Quaternion AnyTurn() => Quaternion.CreateFromAxisAngle(Vector3.Normalize(Any() + new Vector3(0.01f)), random.NextSingle() * 6);
        for (var step = 0; step < 4000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            var before = heard.Count;
            var moved = false;
            switch (random.Next(7))
            {
                // Switches the observer off and on, with a flag so that it is not added twice or
                // removed twice. Moves made while it is off are not checked.
                case 6:
                    if (listening)
                        watchedLeaf.RemoveObserver(heard);
                    else
                        watchedLeaf.AddObserver(heard);
                    listening = !listening;
                    break;
                case 0:
                    t.LocalPosition = Any();
                    moved = true;
                    break;
                case 1:
                    t.SetPositionAndRotation(Any(), AnyTurn());
                    moved = true;
                    break;
                case 2:
                    t.LocalScale = new Vector3(1 + random.NextSingle(), 1 + random.NextSingle(), random.Next(5) == 0 ? -1 : 1);
                    moved = true;
                    break;
                case 3:
                    var other = nodes[random.Next(nodes.Count)];
                    // Keeps a node from being placed under one of its own descendants, which would
                    // close a loop. Reparenting leaves the moved flag unset, so the observer is
                    // not checked for it.
                    if (!other.IsChildOf(t))
                        t.SetParent(random.Next(4) == 0 ? null : other, worldPositionStays: random.Next(2) == 0);
                    break;
                // Values 4 and 5 land here: a read that refreshes some nodes and leaves others
                // marked, so later moves meet both kinds.
                default:
                    _ = nodes[random.Next(nodes.Count)].LocalToWorld;
                    break;
            }
            // A move of the leaf or of something above it must raise the count, though more than
            // one notification per move is accepted.
            if (moved && listening && watchedLeaf.IsChildOf(t))
                Assert.True(heard.Count > before, $"step {step}: the observer missed a move of {t.Entity.Name}");
            // The check reads the whole tree and so refreshes it. Skipping two steps out of three
            // lets stale poses build up between checks.
            if (step % 3 != 0)
                continue;
            foreach (var n in nodes)
            {
                Assert.Equal(FromScratch(n), n.LocalToWorld);
                Assert.Equal(ScaleFromScratch(n), n.LossyScale);
            }
        }

        // The order of multiplication matters to the last bit: the parent's full product is formed
        // first and the local matrix is then applied to it.
        static Matrix4x4 FromScratch(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * FromScratch(t.Parent);

        static Vector3 ScaleFromScratch(Transform t) => t.Parent is null ? t.LocalScale : ScaleFromScratch(t.Parent) * t.LocalScale;
    }

    [Fact]
    public void Poses_read_without_caching_are_the_cached_poses_to_the_last_bit_and_leave_nothing_for_the_next_move_to_visit()
    {
        var random = new Random(11);
        var nodes = new List<Transform> { new Entity("n0").Transform };
        for (var i = 1; i < 12; i++)
            nodes.Add(new Entity("n" + i, nodes[random.Next(i)].Entity).Transform);
        Vector3 Any() => new(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
        var reader = new TransformPoseReader();
        Transform[] tracked = [.. nodes];
        for (var round = 0; round < 300; round++)
        {
            // Moves and cached reads in any mix, so the reader meets clean and marked ancestors alike.
            for (var k = 0; k < 4; k++)
            {
                var t = nodes[random.Next(nodes.Count)];
                t.SetLocalPositionAndRotation(
                    Any(),
                    Quaternion.CreateFromAxisAngle(Vector3.Normalize(Any() + new Vector3(0.01f)), 3 * random.NextSingle())
                );
                if (random.Next(3) == 0)
                    t.LocalScale = new Vector3(0.5f + random.NextSingle(), 1, random.Next(4) == 0 ? -1 : 1);
                _ = nodes[random.Next(nodes.Count)].LocalToWorld;
            }
            // Now and then a node changes parent, or the reader is given another set, in any order.
            if (round % 7 == 3)
            {
                // Skips n0, which therefore stays a root throughout. It is never below the node
                // being moved, so the list of candidate parents cannot be empty.
                var moving = nodes[1 + random.Next(nodes.Count - 1)];
                var candidates = nodes.Where(n => !n.IsChildOf(moving)).ToList();
                moving.SetParent(candidates[random.Next(candidates.Count)], worldPositionStays: random.Next(2) == 0);
            }
            // Picks between one and all of the nodes in random order, so a child may be listed
            // before its parent or without it.
            if (round % 5 == 0)
                tracked = [.. nodes.OrderBy(_ => random.Next()).Take(1 + random.Next(nodes.Count))];
            reader.Track(tracked);
            var positions = new Vector3[tracked.Length];
            var rotations = new Quaternion[tracked.Length];
            // Must come before the comparison below, because reading Position and Rotation
            // refreshes the cached poses and would leave the reader no stale ancestors to deal
            // with.
            reader.Read(positions, rotations);
            for (var i = 0; i < tracked.Length; i++)
            {
                Assert.Equal(Bits(new Vector4(tracked[i].Position, 0)), Bits(new Vector4(positions[i], 0)));
                Assert.Equal(Bits(tracked[i].Rotation.AsVector4()), Bits(rotations[i].AsVector4()));
            }
        }

        // A bone read by the reader is not visited when its root moves next; one read the cached way is.
        var root = new Entity("root").Transform;
        var bone = new Entity("bone", new Entity("hips", root.Entity)).Transform;
        bone.LocalPosition = Vector3.UnitY;
        root.LocalPosition = Vector3.UnitX;
        reader.Track([bone]);
        var seen = new Vector3[1];
        reader.Read(seen, new Quaternion[1]);
        Assert.Equal(new Vector3(1, 1, 0), seen[0]);
        // The bone has not been read through its own properties yet, so it is still marked from
        // the earlier moves. The next move of the root then has no reason to visit it, and its
        // version stays the same.
        var version = bone.Version;
        root.LocalPosition = Vector3.UnitZ;
        Assert.Equal(version, bone.Version);
        Assert.Equal(new Vector3(0, 1, 1), bone.Position);
        root.LocalPosition = Vector3.Zero;
        // The read of bone.Position just above cached the pose, so this move does have to
        // invalidate it, and the version goes up by exactly one.
        Assert.Equal(version + 1, bone.Version);

        // Comparing bit patterns is stricter than comparing floats: it tells 0 from -0, which are
        // equal as numbers.
        static (int, int, int, int) Bits(Vector4 v) =>
            (
                BitConverter.SingleToInt32Bits(v.X),
                BitConverter.SingleToInt32Bits(v.Y),
                BitConverter.SingleToInt32Bits(v.Z),
                BitConverter.SingleToInt32Bits(v.W)
            );
    }

    sealed class CountingObserver : ITransformObserver
    {
        public int Count;

        public void TransformChanged(Transform transform) => Count++;
    }

    /// <summary>
    /// The expected values are round numbers, while a turn by MathF.PI / 2 carries float rounding,
    /// so a small distance is allowed.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
