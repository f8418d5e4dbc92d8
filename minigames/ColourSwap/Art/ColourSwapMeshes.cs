using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using P = Tellimo.ColourSwap.Art.ColourSwapPalette;
using T = Tellimo.ColourSwap.ColourSwapTuning;

namespace Tellimo.ColourSwap.Art;

/// <summary>The runner's meshes, built once per process. Cubes are white so that their renderer's tint is their colour.</summary>
public static class ColourSwapMeshes
{
    static Mesh? cube,
        floor,
        arch;

    /// <summary>Surface of the floor, in a floor piece's own space (the piece sits 0.55 up, the floor at -0.5 in the world).</summary>
    const float FloorTop = -0.5f - T.PieceHeight;

    /// <summary>A plain unit cube.</summary>
    public static Mesh Cube => cube ??= new MeshBuilder().Color(Color.White).AddBox(new Vector3(T.CubeSize)).Build("colourswap cube");

    static Mesh? edges;

    /// <summary>The twelve edges of a cube as thin dark bars, so glass reads against the pale floor.</summary>
    public static Mesh Edges => edges ??= BuildEdges();

    static Mesh BuildEdges()
    {
        var b = new MeshBuilder().Color(P.CubeEdge);
        var h = T.CubeSize / 2;
        const float w = 0.07f;
        var length = T.CubeSize + w;
        foreach (var u in new[] { -h, h })
        foreach (var v in new[] { -h, h })
        {
            b.AddBox(new Vector3(0, u, v), new Vector3(length, w, w));
            b.AddBox(new Vector3(u, 0, v), new Vector3(w, length, w));
            b.AddBox(new Vector3(u, v, 0), new Vector3(w, w, length));
        }
        return b.Build("colourswap cube edges");
    }

    /// <summary>A pale tiled runway with coral kerbs, from a little behind its origin to well past the next wall.</summary>
    public static Mesh Floor => floor ??= BuildFloor();

    static Mesh BuildFloor()
    {
        var b = new MeshBuilder();
        var tiles = (int)(T.FloorLength / T.FloorTile);
        for (var i = 0; i < tiles; i++)
        {
            var z = T.FloorStart + (i + 0.5f) * T.FloorTile;
            b.Color(i % 2 == 0 ? P.Floor : P.FloorTile)
                .AddBox(new Vector3(0, FloorTop - 0.25f, z), new Vector3(T.FloorWidth, 0.5f, T.FloorTile));
            foreach (var side in new[] { -1f, 1f })
            {
                b.Color(i % 2 == 0 ? P.FloorEdge : P.Floor)
                    .AddBox(new Vector3(side * (T.FloorWidth / 2 + 0.3f), FloorTop - 0.1f, z), new Vector3(0.6f, 0.6f, T.FloorTile));
                b.Color(P.FloorSide)
                    .AddBox(new Vector3(side * (T.FloorWidth / 2 + 0.3f), FloorTop - 1.4f, z), new Vector3(0.6f, 2f, T.FloorTile));
            }
        }
        return b.Build("colourswap floor");
    }

    /// <summary>The coral gate that frames each wall, in the wall's own space.</summary>
    public static Mesh Arch => arch ??= BuildArch();

    static Mesh BuildArch()
    {
        var b = new MeshBuilder();
        var floor = -0.5f - T.PieceHeight;
        const float inner = 2.05f;
        const float height = 2.4f;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color(P.Arch).AddBox(new Vector3(side * (inner + 0.3f), floor + height / 2, 0), new Vector3(0.6f, height, 0.8f));
            b.Color(P.ArchDark).AddBox(new Vector3(side * (inner + 0.3f), floor + 0.15f, 0), new Vector3(0.8f, 0.3f, 1f));
        }
        b.Color(P.Arch).AddBox(new Vector3(0, floor + height + 0.25f, 0), new Vector3(inner * 2 + 1.4f, 0.5f, 0.9f));
        b.Color(P.Gate).AddBox(new Vector3(0, floor + height + 0.25f, -0.47f), new Vector3(inner * 2 - 0.4f, 0.16f, 0.04f));
        return b.Build("colourswap arch");
    }
}
