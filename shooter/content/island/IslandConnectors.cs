using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Match;
using P = Tellimo.Shooter.Content.Island.IslandPalette;

namespace Tellimo.Shooter.Content.Island;

/// <summary>
/// The pieces that join blocks of different heights. A connector stands at the higher side's joining point and
/// faces the lower block (+z local runs downhill). Ramps cover 1 to 8 m, wide enough that a walker keeping 2 m from
/// every edge still has room; above that the lift takes over.
/// </summary>
static class IslandConnectors
{
    public const int MaxRampHeight = 8;
    public const float RampWidth = 7;
    public const float WideRampWidth = 22;

    /// <summary>Horizontal run per metre of rise: about 32°, well inside what a walker climbs.</summary>
    public const float RunPerRise = 1.6f;

    public static Template Ramp(int height, bool wide, Material material)
    {
        var width = wide ? WideRampWidth : RampWidth;
        var run = Math.Max(2.5f, height * (wide ? 2.2f : RunPerRise));
        var m = new MeshBuilder();
        // The wedge rises toward the higher block: its low end lies `run` metres into the lower block.
        IslandShapes.Wedge(m, null, new Vector3(0, -height, run), width, run, height, Color.White, P.Cliff * 0.95f, 180);
        var wallSize = new Vector3(0.4f, height + 0.6f, run);
        Vector3[] walls = [new(-width / 2 - 0.2f, -height / 2f, run / 2), new(width / 2 + 0.2f, -height / 2f, run / 2)];
        foreach (var wall in walls)
            m.Color(P.Concrete * 0.9f).AddBox(wall, wallSize);
        var slope = MathF.Atan2(height, run);
        var length = MathF.Sqrt(run * run + height * height);
        var mesh = m.Build($"ramp {height}{(wide ? " wide" : "")}");
        return Template.Build(
            $"Ramp {height} m{(wide ? " wide" : "")}",
            root =>
            {
                var connector = root.AddComponent<BlockConnector>();
                connector.HalfSide = !wide;
                connector.Min = connector.Max = height;
                // The slope with its side walls, and room to step off at the foot.
                connector.LandingStrip = new Vector3(width + 0.8f, run, 1.5f);
                var view = new Entity("Ramp");
                view.Transform.SetParent(root.Transform, false);
                // The ramp is the same mirrored, so a ramp laid mirrored is drawn unmirrored, in one batch with the
                // others of its height and colour rather than in a mirrored batch of its own.
                view.AddComponent<BlockBillboard>();
                var renderer = view.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                connector.Renderers = [renderer];
                var solid = new Entity("Slope");
                solid.Transform.SetParent(root.Transform, false);
                var tilt = Rotations.Euler(slope * Rotations.Rad2Deg, 0, 0);
                solid.Transform.SetLocalPositionAndRotation(
                    new Vector3(0, -height / 2f, run / 2) - Vector3.Transform(new Vector3(0, 0.25f, 0), tilt),
                    tilt
                );
                solid.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, length);
                // The side walls stop walkers and shots as they are drawn, rather than letting both through.
                connector.SideWalls =
                [
                    .. walls.Select(wall =>
                    {
                        var side = new Entity("Side wall");
                        side.Transform.SetParent(root.Transform, false);
                        side.Transform.LocalPosition = wall;
                        var box = side.AddComponent<BoxCollider>();
                        box.Size = wallSize;
                        return (Collider)box;
                    }),
                ];
            }
        );
    }

    /// <summary>
    /// The lift: a 5 x 4 m platform just past the higher block's edge, with rails on three sides and hazard stripes,
    /// riding down by the height difference and back.
    /// </summary>
    public static Template Lift(Material material, LevelGenerator? generator)
    {
        var deck = new MeshBuilder();
        deck.Color(Color.White).AddBox(new Vector3(0, -0.2f, 2.2f), new Vector3(5, 0.4f, 4.2f));
        deck.Color(P.Yellow).AddBox(new Vector3(0, -0.01f, 0.25f), new Vector3(5, 0.05f, 0.4f));
        var frame = new MeshBuilder();
        frame.Color(P.Metal);
        foreach (var x in new[] { -2.4f, 2.4f })
        {
            frame.AddBox(new Vector3(x, 0.55f, 2.2f), new Vector3(0.12f, 0.12f, 4.2f));
            frame.AddBox(new Vector3(x, 0.5f, 0.2f), new Vector3(0.15f, 1, 0.15f));
            frame.AddBox(new Vector3(x, 0.5f, 4.2f), new Vector3(0.15f, 1, 0.15f));
            frame.AddBox(new Vector3(x, 1.05f, 2.2f), new Vector3(0.12f, 0.12f, 4.2f));
        }
        frame.AddBox(new Vector3(0, 1.05f, 4.25f), new Vector3(4.9f, 0.12f, 0.12f));
        frame.Color(P.Orange).AddBox(new Vector3(0, -0.45f, 2.2f), new Vector3(5.2f, 0.15f, 4.4f));
        var deckMesh = deck.Build("lift deck");
        var frameMesh = frame.Build("lift frame");
        var metal = new Material(ShaderKind.Lit) { Name = "lift frame" };
        return Template.Build(
            "Lift",
            root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<Rigidbody>();
                var lift = root.AddComponent<ElevatorConnector>();
                lift.Min = MaxRampHeight + 1;
                lift.Max = 36;
                lift.Speed = 3;
                lift.Generator = generator;
                var view = new Entity("Deck");
                view.Transform.SetParent(root.Transform, false);
                var renderer = view.AddComponent<MeshRenderer>();
                renderer.Mesh = deckMesh;
                renderer.Material = material;
                var rails = new Entity("Rails");
                rails.Transform.SetParent(root.Transform, false);
                var railRenderer = rails.AddComponent<MeshRenderer>();
                railRenderer.Mesh = frameMesh;
                railRenderer.Material = metal;
                lift.Renderers = [renderer];
                // The deck's collider sits beside the networked object and the elevator: a controller finds a
                // platform only on the object whose collider it touches.
                var deckCollider = root.AddComponent<BoxCollider>();
                deckCollider.Size = new Vector3(5, 0.4f, 4.2f);
                deckCollider.Center = new Vector3(0, -0.2f, 2.2f);
                foreach (var part in new[] { root, view, rails })
                    part.Layer = IslandNavigation.PlatformLayer;
            }
        );
    }
}
