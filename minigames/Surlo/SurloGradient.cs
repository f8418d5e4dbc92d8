/*
 * Draws a quad whose vertex colours follow two colours kept in a material. OnCreate builds the
 * mesh and hands it to the entity's renderer; OnLateUpdate then eases the shown colours towards
 * the material's and writes them into the mesh. To change the theme, set the material's two
 * properties, since the mesh colours are overwritten from them.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Surlo;

/// <summary>
/// The background: a quad filling the camera's view, coloured top to bottom from its material's "_TopColor" and
/// "_BottomColor". A change of theme eases in over a moment rather than snapping.
/// </summary>
public sealed class SurloGradient : Component
{
    public const string TopColor = "_TopColor";
    public const string BottomColor = "_BottomColor";

    public Material material = new(ShaderKind.Unlit) { Name = "Surlo gradient", Fog = false };
    public float blendSeconds = SurloTuning.ThemeBlendSeconds;

    Mesh? mesh;
    Color shownTop,
        shownBottom;
    bool first = true;

    public Color ShownTop => shownTop;

    public Color ShownBottom => shownBottom;

    protected override void OnCreate()
    {
        mesh = new Mesh("Surlo gradient")
        {
            // A unit quad; the camera's view size is applied as the entity's scale.
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        mesh.Apply();
        var r = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    protected override void OnLateUpdate()
    {
        if (mesh is null)
            return;
        var top = ColorOf(material.GetVector(TopColor, Vector4.One));
        var bottom = ColorOf(material.GetVector(BottomColor, Vector4.One));
        // The first frame has no earlier colour to ease from, so it takes the targets directly; a
        // zero blend time also lands here, clear of the division below.
        if (first || blendSeconds <= 0)
        {
            (shownTop, shownBottom, first) = (top, bottom, false);
        }
        else
        {
            // Leaves e^-4.6, about 1%, of the gap after blendSeconds at any frame rate; with 0.35
            // s and 60 frames a second, k is about 0.2.
            var k = 1 - MathF.Exp(-Time.DeltaTime * 4.6f / blendSeconds);
            shownTop = Color.Lerp(shownTop, top, k);
            shownBottom = Color.Lerp(shownBottom, bottom, k);
        }
        var c = mesh.Colors;
        var b = shownBottom;
        var t = shownTop;
        // Vertices 0 and 3 form the bottom edge, 1 and 2 the top; each pair is written together,
        // so checking one of each is enough.
        if (c[0] == b && c[1] == t)
            return;
        c[0] = b;
        c[3] = b;
        c[1] = t;
        c[2] = t;
        mesh.Apply();
    }

    static Color ColorOf(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
