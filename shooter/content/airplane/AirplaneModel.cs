using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Content;

/// <summary>
/// The drop airplane, low-poly: a high-winged twin-prop cargo plane about 24 m long with a 30 m span, nose along +Z,
/// its rear ramp open over the seat where passengers wait and jumpers leave. Built once; the body is one mesh, the
/// two propellers spin on their own, and the two door lamps (green: jump now, red: wait) are switched by the airplane.
/// </summary>
public static class AirplaneModel
{
    public static readonly Color Body = Color.Hex("#ece4cf");
    public static readonly Color Belly = Color.Hex("#9aa2a8");
    public static readonly Color Stripe = Color.Hex("#e27c3a");
    public static readonly Color Wing = Color.Hex("#b9bfc4");
    public static readonly Color Engine = Color.Hex("#3b4148");
    public static readonly Color Glass = Color.Hex("#2b3d52");
    public static readonly Color Hold = Color.Hex("#4a4f55");
    public static readonly Color Go = Color.Hex("#3ee07a");
    public static readonly Color Wait = Color.Hex("#ff4a3a");

    /// <summary>The seat: on the ramp's edge, where a jumper steps off.</summary>
    public static readonly Vector3 SeatPosition = new(0, -0.6f, -9.8f);

    /// <summary>Where the engines' propellers turn, left and right.</summary>
    public static readonly Vector3[] PropellerHubs = [new(-5.6f, 1.55f, 4.6f), new(5.6f, 1.55f, 4.6f)];

    /// <summary>The two door lamps above the ramp.</summary>
    public static readonly Vector3 GoLamp = new(-0.5f, 1.75f, -8.2f);
    public static readonly Vector3 WaitLamp = new(0.5f, 1.75f, -8.2f);

    static Mesh? body;
    static Mesh? propeller;
    static Mesh? lamp;

    static AirplaneModel() => StaticState.Register(() => body = propeller = lamp = null);

    /// <summary>Fuselage cross-sections, nose to tail: (z, half width, half height, centre height).</summary>
    static readonly (float Z, float HalfWidth, float HalfHeight, float Y)[] Fuselage =
    [
        (11.6f, 0.35f, 0.35f, 0.35f),
        (10.6f, 1.2f, 1.1f, 0.2f),
        (9.0f, 1.75f, 1.65f, 0.1f),
        (6.5f, 1.95f, 1.85f, 0),
        (-5.0f, 1.95f, 1.85f, 0),
        (-8.0f, 1.5f, 1.3f, 0.6f),
        (-11.5f, 0.55f, 0.5f, 1.55f),
        (-12.6f, 0.2f, 0.2f, 1.8f),
    ];

    /// <summary>The flat of the hold's sides (the octagon's vertical face), where the stripe and portholes sit.</summary>
    static readonly float SideX = 1.95f * MathF.Cos(MathF.PI / 8);

    public static Mesh BodyMesh => body ??= BuildBody();

    public static Mesh PropellerMesh =>
        propeller ??= new MeshBuilder()
            .Color(Engine)
            .AddSphere(Vector3.Zero, 0.35f, 1)
            .Color(Hold)
            .AddBox(new Vector3(0, 1.1f, 0), new Vector3(0.28f, 2.2f, 0.08f))
            .AddBox(
                new Vector3(0.95f, -0.55f, 0),
                new Vector3(0.28f, 2.2f, 0.08f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 2 / 3)
            )
            .AddBox(
                new Vector3(-0.95f, -0.55f, 0),
                new Vector3(0.28f, 2.2f, 0.08f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 2 / 3)
            )
            .Build("airplane propeller");

    public static Mesh LampMesh => lamp ??= new MeshBuilder().Color(Color.White).AddSphere(Vector3.Zero, 0.22f, 1).Build("airplane lamp");

    static MeshBuilder AddBox(this MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation) =>
        b.Push(center, rotation).AddBox(Vector3.Zero, size).Pop();

    static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        Loft(b, Fuselage, 8);
        // The orange cheat line along both sides, and the cockpit glass.
        b.Color(Stripe)
            .AddBox(new Vector3(-SideX, -0.32f, 0.8f), new Vector3(0.06f, 0.3f, 11.4f))
            .AddBox(new Vector3(SideX, -0.32f, 0.8f), new Vector3(0.06f, 0.3f, 11.4f));
        b.Color(Glass)
            .AddBox(new Vector3(0, 1.05f, 9.9f), new Vector3(1.9f, 0.55f, 1.2f), Rotations.Euler(-28, 0, 0))
            .AddBox(new Vector3(-1.6f, 0.9f, 9.3f), new Vector3(0.1f, 0.5f, 1.1f))
            .AddBox(new Vector3(1.6f, 0.9f, 9.3f), new Vector3(0.1f, 0.5f, 1.1f));
        // Portholes along the hold.
        for (var z = -3.5f; z <= 5.5f; z += 1.5f)
            b.Color(Glass)
                .AddBox(new Vector3(-1.96f, 0.75f, z), new Vector3(0.06f, 0.42f, 0.42f))
                .AddBox(new Vector3(1.96f, 0.75f, z), new Vector3(0.06f, 0.42f, 0.42f));

        // The high wing, with a slight taper drawn as two halves, and its engines.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color(Wing)
                .AddQuad(
                    new Vector3(side * 1.2f, 1.95f, 3.6f),
                    new Vector3(side * 15, 1.95f, 2.7f),
                    new Vector3(side * 15, 1.95f, 1.3f),
                    new Vector3(side * 1.2f, 1.95f, 0.6f),
                    side
                )
                .AddQuad(
                    new Vector3(side * 1.2f, 1.55f, 0.6f),
                    new Vector3(side * 15, 1.75f, 1.3f),
                    new Vector3(side * 15, 1.75f, 2.7f),
                    new Vector3(side * 1.2f, 1.55f, 3.6f),
                    -side
                )
                // Leading and trailing edges and the tip close the slab.
                .AddBox(new Vector3(side * 8.1f, 1.75f, 3.25f), new Vector3(13.8f, 0.4f, 0.2f))
                .AddBox(new Vector3(side * 8.1f, 1.8f, 0.85f), new Vector3(13.8f, 0.3f, 0.2f))
                .Color(Stripe)
                .AddBox(new Vector3(side * 15, 1.85f, 2), new Vector3(0.2f, 0.35f, 1.5f));
            var hub = new Vector3(side * 5.6f, 1.55f, 0);
            b.Color(Engine)
                .Push(hub + new Vector3(0, 0, 2.0f), Rotations.Euler(90, 0, 0))
                .AddPrism(Vector3.Zero, 8, 0.75f, 4.6f)
                .Pop()
                .Push(hub + new Vector3(0, 0, 4.45f), Rotations.Euler(90, 0, 0))
                .AddCone(Vector3.Zero, 0.6f, 0.5f, 8)
                .Pop()
                .Color(Body)
                .AddBox(hub + new Vector3(0, 0.6f, 1.4f), new Vector3(1.1f, 0.5f, 3.2f));
        }

        // Tail: the fin and the two stabilisers, high on the upswept tail.
        b.Color(Body)
            .AddQuad(
                new Vector3(0, 1.9f, -8.4f),
                new Vector3(0, 6.2f, -11.6f),
                new Vector3(0, 6.2f, -13.2f),
                new Vector3(0, 2.0f, -12.5f),
                -1
            )
            .AddQuad(
                new Vector3(0, 2.0f, -12.5f),
                new Vector3(0, 6.2f, -13.2f),
                new Vector3(0, 6.2f, -11.6f),
                new Vector3(0, 1.9f, -8.4f),
                1
            )
            .Color(Stripe)
            .AddBox(new Vector3(0, 5.6f, -12.3f), new Vector3(0.14f, 0.8f, 1.6f));
        foreach (var side in new[] { -1f, 1f })
            b.Color(Wing)
                .AddQuad(
                    new Vector3(side * 0.4f, 1.95f, -10.2f),
                    new Vector3(side * 5.8f, 2.05f, -11.6f),
                    new Vector3(side * 5.8f, 2.05f, -12.7f),
                    new Vector3(side * 0.4f, 1.95f, -12.6f),
                    side
                )
                .AddQuad(
                    new Vector3(side * 0.4f, 1.75f, -12.6f),
                    new Vector3(side * 5.8f, 1.95f, -12.7f),
                    new Vector3(side * 5.8f, 1.95f, -11.6f),
                    new Vector3(side * 0.4f, 1.75f, -10.2f),
                    -side
                );

        // The open ramp under the tail and the dark hold behind it, so the way out reads from outside.
        b.Color(Hold)
            .AddBox(new Vector3(0, -0.2f, -7.9f), new Vector3(2.6f, 2.2f, 0.1f))
            .Color(Belly)
            .AddBox(new Vector3(0, -1.35f, -9.4f), new Vector3(2.8f, 0.16f, 3.2f), Rotations.Euler(-12, 0, 0))
            .Color(Stripe)
            .AddBox(new Vector3(0, -1.0f, -10.95f), new Vector3(2.8f, 0.18f, 0.12f), Rotations.Euler(-12, 0, 0))
            // Lamp housings over the door.
            .Color(Engine)
            .AddBox(new Vector3(0, 1.75f, -8.05f), new Vector3(1.5f, 0.4f, 0.2f));
        // Fairings for the landing gear along the belly.
        b.Color(Belly)
            .AddBox(new Vector3(-1.9f, -1.45f, 0.5f), new Vector3(0.8f, 0.8f, 4.5f))
            .AddBox(new Vector3(1.9f, -1.45f, 0.5f), new Vector3(0.8f, 0.8f, 4.5f));
        return b.Build("airplane");
    }

    /// <summary>A quad whose front faces the side given by the sign of <paramref name="outward"/> (x for wings, y for tails).</summary>
    static MeshBuilder AddQuad(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float outward)
    {
        var n = Mesh.FaceNormal(p0, p1, p2);
        var wanted = MathF.Abs(n.Y) > MathF.Abs(n.X) ? new Vector3(0, outward, 0) : new Vector3(outward, 0, 0);
        return Vector3.Dot(n, wanted) >= 0 ? b.AddQuad(p0, p1, p2, p3) : b.AddQuad(p3, p2, p1, p0);
    }

    /// <summary>Joins the rings into a faceted body with closed ends, belly in grey below the cheat line.</summary>
    static void Loft(MeshBuilder b, (float Z, float HalfWidth, float HalfHeight, float Y)[] rings, int sides)
    {
        Vector3 Point((float Z, float HalfWidth, float HalfHeight, float Y) r, int k)
        {
            var a = MathF.Tau * k / sides + MathF.PI / sides;
            return new Vector3(MathF.Cos(a) * r.HalfWidth, r.Y + MathF.Sin(a) * r.HalfHeight, r.Z);
        }
        for (var i = 0; i + 1 < rings.Length; i++)
        for (var k = 0; k < sides; k++)
        {
            var a = Point(rings[i], k);
            var c = Point(rings[i + 1], k + 1);
            var below = MathF.Sin(MathF.Tau * (k + 0.5f) / sides + MathF.PI / sides) < -0.3f;
            b.Color(below ? Belly : Body);
            Outward(b, a, Point(rings[i], k + 1), c, Point(rings[i + 1], k), new Vector3(0, rings[i].Y, rings[i].Z));
        }
        foreach (var (end, facing) in new[] { (rings[0], 1f), (rings[^1], -1f) })
        {
            var centre = new Vector3(0, end.Y, end.Z);
            for (var k = 0; k < sides; k++)
            {
                var p0 = Point(end, k);
                var p1 = Point(end, k + 1);
                var n = Mesh.FaceNormal(centre, p0, p1);
                b.Color(Body);
                if (n.Z * facing >= 0)
                    b.AddTriangle(centre, p0, p1);
                else
                    b.AddTriangle(centre, p1, p0);
            }
        }
    }

    static void Outward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 axis)
    {
        var n = Mesh.FaceNormal(p0, p1, p2);
        var mid = (p0 + p1 + p2 + p3) / 4;
        var outward = new Vector3(mid.X - axis.X, mid.Y - axis.Y, 0);
        if (Vector3.Dot(n, outward) >= 0)
            b.AddQuad(p0, p1, p2, p3);
        else
            b.AddQuad(p3, p2, p1, p0);
    }
}
