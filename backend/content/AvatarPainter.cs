using System.Numerics;

namespace Tellimo.Backend.Content;

/// <summary>Round avatars: a coloured disc with a simple face, one per index.</summary>
static class AvatarPainter
{
    public const int Count = 8;
    const int size = 128;

    static readonly uint[] backgrounds = [0xF97316, 0x22C55E, 0x3B82F6, 0xA855F7, 0xEF4444, 0x14B8A6, 0xEAB308, 0xEC4899];

    public static byte[] Paint(int index)
    {
        var c = new Canvas(size, size);
        var centre = new Vector2(size / 2f);
        var colour = Canvas.Rgb(backgrounds[index % backgrounds.Length]);
        c.Circle(centre, 62, colour);
        c.Circle(centre + new Vector2(0, 8), 38, Canvas.Rgb(0xFFE4C4));
        var eyes = Canvas.Rgb(0x1F2937);
        c.Circle(centre + new Vector2(-13, 2), 5, eyes);
        c.Circle(centre + new Vector2(13, 2), 5, eyes);
        // Each index gets a different mouth and hat so that two players are told apart at a glance.
        if (index % 2 == 0)
            c.Line(centre + new Vector2(-12, 22), centre + new Vector2(12, 22), 4, eyes);
        else
            c.Ring(centre + new Vector2(0, 14), 11, 4, eyes);
        c.Box(
            centre + new Vector2(0, -30),
            new Vector2(30 - (index * 2), 8 + index),
            4,
            (index - 3.5f) * 0.06f,
            colour * new Vector4(0.7f, 0.7f, 0.7f, 1)
        );
        return c.ToPng();
    }
}
