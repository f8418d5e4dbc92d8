/*
 * Supplies the colours, materials and procedural meshes from which HalvexScene builds its
 * templates and HalvexPopup takes its text colour. The material and mesh methods build a new
 * object on each call, so a caller that wants to share one must keep the result. Ring looks and
 * bead shapes are picked by zero-based index into Looks and ShapeColors, and the scene's loops
 * rely on the same order.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Halvex;

/// <summary>Halvex's palette, materials and meshes: a dusk-violet void, a glowing aqua rope, a steel ring that warms to gold.</summary>
public static class HalvexArt
{
    public static readonly Color SkyTop = Color.Hex("#120d2e");
    public static readonly Color SkyHorizon = Color.Hex("#3b2a6b");
    public static readonly Color SkyBottom = Color.Hex("#0b0820");
    public static readonly Color Mist = Color.Hex("#2a1f55");
    public static readonly Color Rope = Color.Hex("#5ff2ff");
    public static readonly Color RopeGlow = Color.Hex("#27c6e6");
    public static readonly Color Steel = Color.Hex("#c9d2e8");
    public static readonly Color Bronze = Color.Hex("#d98a4a");
    public static readonly Color Silver = Color.Hex("#e6ecf7");
    public static readonly Color Gold = Color.Hex("#ffd34d");
    public static readonly Color Flash = Color.Hex("#ffffff").WithAlpha(0.85f);
    public static readonly Color Cylinder = Color.Hex("#ff5c8a");
    public static readonly Color Cube = Color.Hex("#8f6bff");
    public static readonly Color Prism = Color.Hex("#54e08a");

    /// <summary>The pop-up's colour: white for the first passes, warmer as the streak pays more.</summary>
    public static Color PopupColor(int points) =>
        points >= 30 ? Gold
        : points >= 15 ? Color.Hex("#ffe8b0")
        : Color.White;

    /// <summary>
    /// Indexed by bead type: 0 cylinder, 1 cube, 2 prism, the order HalvexScene.ShapeTemplate uses
    /// for its meshes and names. Static fields are initialised from top to bottom, so this must
    /// stay below the three colours it reads.
    /// </summary>
    public static readonly Color[] ShapeColors = [Cylinder, Cube, Prism];

    /// <summary>The ring's four looks: plain steel, bronze, silver, gold; each glows more than the last.</summary>
    public static readonly (Color Body, Color Glow)[] Looks =
    [
        (Steel, Color.Hex("#1a2030")),
        (Bronze, Color.Hex("#5a2a08")),
        (Silver, Color.Hex("#4a5878")),
        (Gold, Color.Hex("#8a6200")),
    ];

    public static Material RopeMaterial() => new(ShaderKind.Unlit, Rope) { Name = "Halvex Rope" };

    public static Material RopeHalo() => new(ShaderKind.Additive, RopeGlow.WithAlpha(0.35f)) { Name = "Halvex Rope Halo", Fog = true };

    /// <summary>
    /// The look must be a valid index into Looks, 0 to 3; anything else throws.
    /// </summary>
    public static Material RingMaterial(int look) =>
        new(ShaderKind.Lit, Looks[look].Body) { Name = "Halvex Ring " + look, Emission = Looks[look].Glow };

    /// <summary>
    /// The glow is a quarter of the body colour, so a channel at 1 emits 0.25. The type must be 0
    /// to 2.
    /// </summary>
    public static Material ShapeMaterial(int type) =>
        new(ShaderKind.Lit, ShapeColors[type]) { Name = "Halvex Shape " + type, Emission = ShapeColors[type] * 0.25f };

    public static Material FlashMaterial() => new(ShaderKind.Transparent, Flash) { Name = "Halvex Flash" };

    /// <summary>The ring: a torus facing the camera (in the XY plane), its hole the opening.</summary>
    public static Mesh Ring(float openingRadius, float thickness) =>
        new MeshBuilder()
            .Smooth()
            .Push(Vector3.Zero, Rotations.FromEuler(90, 0, 0))
            .AddTorus(Vector3.Zero, openingRadius + thickness, thickness, 36, 12)
            .Pop()
            .Build("Halvex Ring");

    /// <summary>
    /// The quarter turn about x is the one the ring gets, so bead and ring are laid the same way.
    /// All the bead sizes are multiples of r, so a change to HalvexTuning.ShapeRadius resizes mesh
    /// and collider together.
    /// </summary>
    public static Mesh CylinderBead(float r) =>
        new MeshBuilder()
            .Push(Vector3.Zero, Rotations.FromEuler(90, 0, 0))
            .AddCylinder(Vector3.Zero, r, r * 1.4f, 14)
            .Pop()
            .Build("Halvex Cylinder");

    public static Mesh CubeBead(float r) => new MeshBuilder().AddBox(new Vector3(r * 1.3f)).Build("Halvex Cube");

    /// <summary>
    /// Turned like the cylinder; the 3 gives it a triangular section.
    /// </summary>
    public static Mesh PrismBead(float r) =>
        new MeshBuilder()
            .Push(Vector3.Zero, Rotations.FromEuler(90, 0, 0))
            .AddPrism(Vector3.Zero, 3, r * 1.05f, r * 1.4f)
            .Pop()
            .Build("Halvex Prism");
}
