/*
 * Builds the game's low-poly geometry, from cars and obstacles to the road and its scenery. Each
 * public method passes Cached a name and a build delegate that runs only if the name is missing,
 * so equal requests share one Mesh. The delegates fill a MeshBuilder with coloured solids and
 * triangles, using UpTriangle and FrontTriangle to settle which way a face points. Scenery draws
 * from generators with fixed seeds, so its shape repeats from run to run, and adding, removing or
 * reordering a draw changes everything drawn after it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using P = Tellimo.Dorvane.Art.DorvanePalette;

namespace Tellimo.Dorvane.Art;

/// <summary>
/// The game's low-poly meshes, built once per process from boxes, cylinders and cones with baked vertex colours.
/// Cars sit on their wheels two units below their pivot, which rides at the obstacles' height.
/// </summary>
public static class DorvaneMeshes
{
    /// <summary>
    /// Keyed by kind plus colour or variant, such as "poles 1". The stored instance is handed out
    /// itself, so altering a returned mesh affects all its users.
    /// </summary>
    static readonly Dictionary<string, Mesh> cache = [];

    static Mesh Cached(string name, Func<Mesh> build)
    {
        // Held across both lookup and build, so two threads can't build the same mesh twice. If a
        // build throws, nothing is stored and the next call tries again.
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var mesh))
                cache[name] = mesh = build();
            return mesh;
        }
    }

    /// <summary>
    /// Cylinders are built upright along y; these turns lay their axis along x for wheels and along
    /// z for discs.
    /// </summary>
    static readonly Quaternion AxisX = Rotations.FromEuler(0, 0, 90);
    static readonly Quaternion AxisZ = Rotations.FromEuler(90, 0, 0);

    public static Mesh Car(ObstacleColor color) => Cached("car " + color, () => BuildCar(P.Of(color), P.DarkOf(color)));

    static Mesh BuildCar(Color body, Color dark)
    {
        var b = new MeshBuilder();
        // Chassis, bumpers and a raked nose.
        b.Color(body).AddBox(new Vector3(0, -0.85f, 0), new Vector3(3.4f, 1.1f, 6.2f));
        b.Color(dark).AddBox(new Vector3(0, -1.3f, 0), new Vector3(3.5f, 0.35f, 6.5f));
        b.Color(body).AddBox(new Vector3(0, -0.55f, 2.6f), new Vector3(3.1f, 0.5f, 1.2f));
        // Cabin: glass all round under a roof of the body colour.
        b.Color(P.Glass).AddBox(new Vector3(0, 0.15f, -0.45f), new Vector3(2.8f, 0.95f, 3.0f));
        b.Color(body).AddBox(new Vector3(0, 0.72f, -0.55f), new Vector3(2.9f, 0.22f, 2.6f));
        // The pillars reach x = 1.48, just past the glass at 1.4, so they show on the cabin's
        // sides.
        b.Color(body).AddBox(new Vector3(1.42f, 0.15f, -0.45f), new Vector3(0.12f, 0.9f, 0.35f));
        b.Color(body).AddBox(new Vector3(-1.42f, 0.15f, -0.45f), new Vector3(0.12f, 0.9f, 0.35f));
        // A racing stripe over the bonnet and roof.
        b.Color(P.Stripe).AddBox(new Vector3(0, -0.28f, 1.8f), new Vector3(0.7f, 0.06f, 2.5f));
        // The stripe's top at 0.86 clears the roof's at 0.83; level surfaces would flicker against
        // each other.
        b.Color(P.Stripe).AddBox(new Vector3(0, 0.84f, -0.55f), new Vector3(0.7f, 0.04f, 2.4f));
        // Rear wing on two posts.
        b.Color(dark).AddBox(new Vector3(0.9f, -0.1f, -2.8f), new Vector3(0.18f, 0.5f, 0.25f));
        b.Color(dark).AddBox(new Vector3(-0.9f, -0.1f, -2.8f), new Vector3(0.18f, 0.5f, 0.25f));
        b.Color(body).AddBox(new Vector3(0, 0.2f, -2.9f), new Vector3(3.3f, 0.14f, 0.75f));
        // Lights: tail lights face the camera, head lights the road ahead.
        b.Color(P.TailLight).AddBox(new Vector3(1.15f, -0.7f, -3.12f), new Vector3(0.9f, 0.3f, 0.1f));
        b.Color(P.TailLight).AddBox(new Vector3(-1.15f, -0.7f, -3.12f), new Vector3(0.9f, 0.3f, 0.1f));
        b.Color(P.HeadLight).AddBox(new Vector3(1.1f, -0.7f, 3.12f), new Vector3(0.8f, 0.25f, 0.1f));
        b.Color(P.HeadLight).AddBox(new Vector3(-1.1f, -0.7f, 3.12f), new Vector3(0.8f, 0.25f, 0.1f));
        // Wheels: tyres with pale rims, axles along x.
        foreach (var x in new[] { -1.6f, 1.6f })
        foreach (var z in new[] { -2.05f, 2.05f })
        {
            // A centre at -1.25 less the 0.75 radius puts the bottom of the tyre at y = -2.
            b.Push(new Vector3(x, -1.25f, z), AxisX);
            b.Color(P.Tyre).AddCylinder(Vector3.Zero, 0.75f, 0.65f, 10);
            // Slightly wider than the tyre, 0.7 against 0.65, so the rim stands out 0.025 on each
            // side instead of being buried.
            b.Color(P.Rim).AddCylinder(Vector3.Zero, 0.38f, 0.7f, 6);
            b.Pop();
        }
        return b.Build("dorvane car");
    }

    /// <summary>A disc standing across the road, like a target: rim, pale ring, centre.</summary>
    public static Mesh Disc(ObstacleColor color) =>
        Cached(
            "disc " + color,
            () =>
            {
                var b = new MeshBuilder();
                b.Push(Vector3.Zero, AxisZ);
                b.Color(P.Of(color)).AddCylinder(Vector3.Zero, 2.1f, 0.5f, 18);
                // Each inner cylinder is thicker than the one around it (0.5, 0.6, 0.7), so every
                // ring shows on both faces.
                b.Color(P.LightOf(color)).AddCylinder(Vector3.Zero, 1.45f, 0.6f, 18);
                b.Color(P.Of(color)).AddCylinder(Vector3.Zero, 0.8f, 0.7f, 12);
                b.Pop();
                return b.Build("dorvane disc");
            }
        );

    /// <summary>A cube with a dark hazard band and pale corners: clearly not something to catch.</summary>
    public static Mesh Cube(ObstacleColor color) =>
        Cached(
            "cube " + color,
            () =>
            {
                var b = new MeshBuilder();
                b.Color(P.DarkOf(color)).AddBox(Vector3.Zero, new Vector3(3.2f));
                // The band is 0.1 wider than the cube, so it stands out 0.05 on each side.
                b.Color(P.Hazard).AddBox(Vector3.Zero, new Vector3(3.3f, 0.8f, 3.3f));
                foreach (var x in new[] { -1, 1 })
                foreach (var y in new[] { -1, 1 })
                foreach (var z in new[] { -1, 1 })
                    b.Color(P.LightOf(color)).AddBox(new Vector3(x, y, z) * 1.5f, new Vector3(0.55f));
                return b.Build("dorvane cube");
            }
        );

    /// <summary>The road strip, its texture repeating every <see cref="DorvaneTuning.RoadTextureLength"/> units
    /// and running toward the camera as the texture offset falls.</summary>
    public static Mesh Road() =>
        Cached(
            "road",
            () =>
            {
                var b = new MeshBuilder();
                const float w = DorvaneTuning.RoadHalfWidth;
                const float z0 = DorvaneTuning.RoadStartZ;
                const float z1 = DorvaneTuning.RoadEndZ;
                const float len = DorvaneTuning.RoadTextureLength;
                var a = new Vector3(-w, 0, z0);
                var c = new Vector3(w, 0, z1);
                var bl = new Vector3(-w, 0, z1);
                var br = new Vector3(w, 0, z0);
                // v grows toward the camera, so a falling offset carries the markings toward it.
                Vector2 Uv(Vector3 p) => new((p.X + w) / (2 * w), -p.Z / len);
                // Both triangles share the diagonal from a to c and take texture coordinates from
                // position, so the markings meet along it without a seam. Across the road, u runs
                // from 0 at -w to 1 at w.
                UpTriangle(b, a, bl, c, Uv);
                UpTriangle(b, a, c, br, Uv);
                // Dark shoulders under the road's edges.
                b.Color(P.SkyBottom).AddBox(new Vector3(-w - 0.6f, -0.2f, (z0 + z1) / 2), new Vector3(1.2f, 0.4f, z1 - z0));
                // A centre at w + 0.6 and a width of 1.2 cover w to w + 1.2, which is where the
                // verges begin. Change one and the other must follow.
                b.Color(P.SkyBottom).AddBox(new Vector3(w + 0.6f, -0.2f, (z0 + z1) / 2), new Vector3(1.2f, 0.4f, z1 - z0));
                return b.Build("dorvane road");
            }
        );

    /// <summary>
    /// Swaps two corners when the face would point down, so callers can mirror a shape across the
    /// road without minding the corner order. The uv is worked out per corner after the swap, so it
    /// stays with its point.
    /// </summary>
    static void UpTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Func<Vector3, Vector2> uv)
    {
        if (Mesh.FaceNormal(p0, p1, p2).Y < 0)
            (p1, p2) = (p2, p1);
        b.AddTriangle(p0, p1, p2, uv(p0), uv(p1), uv(p2));
    }

    /// <summary>Rolling verges on both sides of the road, faceted, sloping gently up away from it.</summary>
    public static Mesh Verges() =>
        Cached(
            "verges",
            () =>
            {
                var b = new MeshBuilder();
                var noise = new Random(11);
                const int cols = 10;
                const int rows = 26;
                foreach (var side in new[] { -1f, 1f })
                {
                    var h = new float[cols + 1, rows + 1];
                    var xs = new float[cols + 1];
                    for (var i = 0; i <= cols; i++)
                    {
                        var t = i / (float)cols;
                        // Squaring t packs the columns close to the road: column 1 lies 3.4 units
                        // past the inner edge, column 5 lies 85 and column 10 lies 340.
                        xs[i] = side * (DorvaneTuning.RoadHalfWidth + 1.2f + t * t * 340);
                        // Column 0 stays flat to meet the road's edge evenly. Farther out both the
                        // slope and the noise grow: column 10 lies between 26 and 37.5.
                        for (var j = 0; j <= rows; j++)
                            h[i, j] = i == 0 ? 0 : t * t * 26 + (float)noise.NextDouble() * (1.5f + t * 10);
                    }
                    // Rows are 820 / 26, about 31.5 units, apart; the 0.3 drop keeps the flat
                    // inner edge just below the road surface.
                    Vector3 Pt(int i, int j) =>
                        new(xs[i], DorvaneTuning.RoadSurfaceY - 0.3f + h[i, j], DorvaneTuning.RoadStartZ + j * (820f / rows));
                    for (var i = 0; i < cols; i++)
                    for (var j = 0; j < rows; j++)
                    {
                        var shade = (float)noise.NextDouble();
                        var c =
                            shade < 0.33f ? P.Grass
                            : shade < 0.66f ? P.GrassDark
                            : P.GrassLight;
                        b.Color(c);
                        UpTriangle(b, Pt(i, j), Pt(i, j + 1), Pt(i + 1, j + 1), static _ => default);
                        // The second half of the cell is a touch darker, so its two facets can be
                        // told apart.
                        b.Color(c * 0.96f);
                        UpTriangle(b, Pt(i, j), Pt(i + 1, j + 1), Pt(i + 1, j), static _ => default);
                    }
                }
                return b.Build("dorvane verges");
            }
        );

    /// <summary>A jagged range on the horizon, two layers deep.</summary>
    public static Mesh Mountains() =>
        Cached(
            "mountains",
            () =>
            {
                var b = new MeshBuilder();
                var noise = new Random(5);
                // The farther range is also the taller, with peaks of 40 to 95 against 25 to 60,
                // so it shows above the nearer one. Both share one generator, so changing the
                // first reshapes the second.
                AddRange(b, noise, 690, 40, 95, P.MountainFar);
                AddRange(b, noise, 660, 25, 60, P.Mountain);
                return b.Build("dorvane mountains");
            }
        );

    static void AddRange(MeshBuilder b, Random noise, float z, float low, float high, Color color)
    {
        const int peaks = 18;
        const float width = 1400;
        var baseY = DorvaneTuning.RoadSurfaceY - 4;
        var prev = new Vector3(-width / 2, baseY, z);
        for (var i = 0; i < peaks; i++)
        {
            // Each of the 18 slots is about 77.8 units wide, the first running from -700 to about
            // -622.2.
            var x0 = -width / 2 + i * width / peaks;
            var x1 = x0 + width / peaks;
            var peak = new Vector3(
                (x0 + x1) / 2 + ((float)noise.NextDouble() - 0.5f) * 30,
                baseY + low + (float)noise.NextDouble() * (high - low),
                z
            );
            // A valley stays below 0.6 * low, so under every peak: with low at 40, valleys end
            // below 24 and peaks start at 40.
            var next = new Vector3(x1, baseY + (float)noise.NextDouble() * low * 0.6f, z);
            b.Color(color * (0.92f + (float)noise.NextDouble() * 0.12f));
            // Three triangles fan out from the base corner below prev and fill the slot up to the
            // ridge line. In the first slot prev is on the base itself, so this one has no area.
            FrontTriangle(b, prev with { Y = baseY }, peak, prev);
            FrontTriangle(b, prev with { Y = baseY }, next, peak);
            FrontTriangle(b, prev with { Y = baseY }, next with { Y = baseY }, next);
            // Carrying the valley point over makes neighbouring slots share an edge, leaving no
            // gap in the range.
            prev = next;
        }
    }

    // Faces the camera (toward -z).
    static void FrontTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        if (Mesh.FaceNormal(p0, p1, p2).Z > 0)
            (p1, p2) = (p2, p1);
        b.AddTriangle(p0, p1, p2);
    }

    /// <summary>One roadside group: a street lamp each side reaching over the road, with trees and rocks beyond.
    /// Three variants, so the recycled groups do not read as copies.</summary>
    public static Mesh PoleGroup(int variant) =>
        Cached(
            "poles " + variant,
            () =>
            {
                var b = new MeshBuilder();
                var noise = new Random(100 + variant);
                foreach (var side in new[] { -1f, 1f })
                {
                    var x = side * (DorvaneTuning.RoadHalfWidth + 2.5f);
                    b.Color(P.PoleMetal).AddCylinder(new Vector3(x, 9.5f, 0), 0.3f, 19, 6);
                    b.Color(P.PoleMetal).AddBox(new Vector3(x - side * 2.6f, 18.8f, 0), new Vector3(5.4f, 0.35f, 0.35f));
                    // Subtracting side * 5 reaches inward on either side: the pole stands 2.5
                    // units outside the road's edge, so the lamp hangs 2.5 inside it.
                    b.Color(P.LampGlow).AddBox(new Vector3(x - side * 5, 18.35f, 0), new Vector3(1.6f, 0.45f, 0.9f));
                    b.Color(P.Kerb).AddCylinder(new Vector3(x, 3.6f, 0), 0.42f, 1.2f, 6);
                    // Next(3) gives 0 to 2, so each side gets two to four trees.
                    var trees = 2 + noise.Next(3);
                    for (var i = 0; i < trees; i++)
                    {
                        var tx = side * (DorvaneTuning.RoadHalfWidth + 9 + (float)noise.NextDouble() * 40);
                        var tz = ((float)noise.NextDouble() - 0.5f) * 60;
                        var s = 0.8f + (float)noise.NextDouble() * 0.9f;
                        // Follows the slope in Verges, which rises 26 over 340 units, without its
                        // noise. A tree 35.2 units past the road's edge is 34 up the slope and
                        // gains 2.6. The 1.3 drop, against 0.3 there, sets the trunk deeper so
                        // that it doesn't float.
                        var ground = DorvaneTuning.RoadSurfaceY - 1.3f + (MathF.Abs(tx) - DorvaneTuning.RoadHalfWidth - 1.2f) / 340 * 26;
                        // Scaling the centre and height together keeps the foot on the ground for
                        // any s: the trunk runs from ground to ground + 3 * s.
                        b.Color(P.Trunk).AddCylinder(new Vector3(tx, ground + 1.5f * s, tz), 0.5f * s, 3 * s, 5);
                        b.Color(P.Leaves).AddCone(new Vector3(tx, ground + 5.5f * s, tz), 3.2f * s, 6 * s, 7);
                        b.Color(P.LeavesLight).AddCone(new Vector3(tx, ground + 9f * s, tz), 2.3f * s, 4.5f * s, 7);
                    }
                    // About seven sides in ten get a rock. Its draws happen only then, so a rock
                    // on the left also shifts what is drawn for the right.
                    if (noise.NextDouble() < 0.7)
                    {
                        var rx = side * (DorvaneTuning.RoadHalfWidth + 5 + (float)noise.NextDouble() * 12);
                        b.Color(P.Rock)
                            .AddSphere(
                                new Vector3(rx, DorvaneTuning.RoadSurfaceY + 0.3f, ((float)noise.NextDouble() - 0.5f) * 40),
                                1 + (float)noise.NextDouble() * 1.2f,
                                0
                            );
                    }
                }
                return b.Build("dorvane poles " + variant);
            }
        );
}
