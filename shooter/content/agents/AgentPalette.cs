using Tellimo.Engine;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The one palette of the agents, their gear and their effects: muted cloth, warm skin, brass and signal orange.</summary>
public static class AgentPalette
{
    public static readonly Color Skin = Color.Hex("#e8b894");
    public static readonly Color SkinDark = Color.Hex("#9c6b4e");
    public static readonly Color Ink = Color.Hex("#262a33");
    public static readonly Color Steel = Color.Hex("#4a505c");
    public static readonly Color Gunmetal = Color.Hex("#33373f");

    /// <summary>The glow round a dropped gun.</summary>
    public static readonly Color PickupOutline = Color.Hex("#ffd25a");
    public static readonly Color Wood = Color.Hex("#8a5a3c");
    public static readonly Color Brass = Color.Hex("#d9a441");
    public static readonly Color Signal = Color.Hex("#f06b3a");
    public static readonly Color Teal = Color.Hex("#2f8f8a");
    public static readonly Color Olive = Color.Hex("#6b7a3d");
    public static readonly Color Sand = Color.Hex("#c9b285");
    public static readonly Color Plum = Color.Hex("#6e3f6b");
    public static readonly Color Navy = Color.Hex("#2e4166");
    public static readonly Color Bone = Color.Hex("#efe6d2");
    public static readonly Color Flash = Color.Hex("#ffd27a");
    public static readonly Color Tracer = Color.Hex("#ffe9a8");
    public static readonly Color Smoke = Color.Hex("#b9bcc4");
    public static readonly Color Medic = Color.Hex("#e04b55");
    public static readonly Color Shield = Color.Hex("#4fa8e0");
    public static readonly Color Heal = Color.Hex("#5fd98a");

    /// <summary>A darker or lighter tone of a colour, staying opaque.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), 1);
}
