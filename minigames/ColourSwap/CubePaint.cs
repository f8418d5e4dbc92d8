using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.ColourSwap;

/// <summary>
/// A cube's colour lives in its renderer's tint, over one of two shared materials: opaque for the solid colour, blended
/// for any colour with alpha. Reading the colour back is how the swap decides which way to go.
/// </summary>
public static class CubePaint
{
    public static readonly Material Opaque = new(ShaderKind.Lit) { Name = "colourswap cube" };

    public static readonly Material Glass = new(ShaderKind.Lit)
    {
        Name = "colourswap glass",
        Blend = BlendMode.Alpha,
        DepthWrite = false,
    };

    public static Color ColorOf(MeshRenderer renderer) => renderer.ColorOverride ?? Color.White;

    public static void Paint(MeshRenderer renderer, Color color)
    {
        renderer.ColorOverride = color;
        renderer.Material = color.A < 1 ? Glass : Opaque;
        renderer.CastShadows = color.A >= 1;
    }

    public static bool IsSolidColour(MeshRenderer renderer) => ColorOf(renderer) == ColourSwapPalette.Solid;
}
