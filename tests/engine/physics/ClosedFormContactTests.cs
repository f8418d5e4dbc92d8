using System.Numerics;
using CsCheck;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>The solver's closed-form contacts of boxes and round shapes, checked against the library's general search.</summary>
public sealed class ClosedFormContactTests
{
    static readonly Gen<Vector3> Extents = ShapeGen.Vector(0.05f, 1.5f);
    static readonly Gen<Vector3> Point = ShapeGen.Vector(-2.5f, 2.5f);

    // Some square-on to each other, as a box lying flat on another.
    static readonly Gen<ShapePose> Box = Gen.Select(Point, Extents, ShapeGen.Rotation, (p, e, r) => ShapePose.Box(p, e, r));
    static readonly Gen<ShapePose> Round = Gen.Select(
        Point,
        Point,
        Gen.Float[0.05f, 1f],
        Gen.Bool,
        (p, q, r, sphere) => sphere ? ShapePose.Sphere(p, r) : ShapePose.Capsule(p, p + (q - p) * 0.4f, r)
    );

    /// <summary>What the library's iterative search says of the pair, as the contact the solver would get.</summary>
    static int Reference(in ShapePose a, in ShapePose b, float margin, out RawContact contact)
    {
        contact = default;
        var deep = new MprEpaOp();
        if (SupportDispatch.Pair(ref deep, a, b))
        {
            contact = new RawContact(deep.Direction, -deep.Depth, default);
            return 1;
        }
        var signed = new SignedContactOp();
        if (!SupportDispatch.Pair(ref signed, a, b))
            return 0;
        // Beyond the margin the pair gets no contact, but the gap found still tells how near the margin's edge it is.
        contact = new RawContact(signed.Normal, signed.Separation, signed.PointA);
        return signed.Separation > margin ? 0 : 1;
    }

    static void AgreesWithSearch(in ShapePose a, in ShapePose b, float margin)
    {
        Span<RawContact> found = stackalloc RawContact[4];
        var n = Narrow.Contacts(a, b, margin, found);
        var expected = Reference(a, b, margin, out var reference);
        // The search's own tolerance: on the margin's edge either answer is right.
        if (n != expected && MathF.Abs(reference.Separation - margin) < 2e-3f)
            return;
        Assert.Equal(expected, n);
        if (n == 0)
            return;
        var contact = found[0];
        if (contact.Separation < -0.05f)
        {
            // Deep in, the search's push is its own guess; the exact one is never longer.
            Assert.True(contact.Separation >= reference.Separation - 2e-3f, $"{contact.Separation} against {reference.Separation}");
        }
        else
            Assert.Equal(reference.Separation, contact.Separation, 2e-3f);
        Assert.Equal(1, contact.Normal.Length(), 1e-4f);
        if (contact.Separation < 0)
        {
            // Two faces may tie for the least push; either must free A.
            var freed = a;
            freed.Position += contact.Normal * (-contact.Separation + 2e-3f);
            Assert.False(Narrow.Overlap(freed, b), "the push frees A");
        }
        else if (contact.Separation > 1e-3f)
            Assert.True(Vector3.Dot(contact.Normal, reference.Normal) > 0.995f, "the normal runs between the nearest points");
    }

    [Fact]
    public void Box_contacts_agree_with_the_general_search()
    {
        Gen.Select(Box, Box, Gen.Float[0, 0.4f]).Sample((a, b, margin) => AgreesWithSearch(a, b, margin), iter: 3000);
    }

    [Fact]
    public void Round_shapes_apart_from_boxes_and_each_other_get_the_exact_gap()
    {
        Gen.Select(Round, Gen.OneOf(Box, Round), Gen.Float[0, 0.4f])
            .Sample(
                (a, b, margin) =>
                {
                    if (Narrow.Overlap(a, b))
                        return;
                    AgreesWithSearch(a, b, margin);
                    AgreesWithSearch(b, a, margin);
                },
                iter: 3000
            );
    }
}
