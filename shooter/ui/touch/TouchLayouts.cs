using System.Numerics;
using static Tellimo.Shooter.UI.ControlLayoutDefaultsAsset;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The factory arrangement of the three touch layouts, in 1280x720 canvas units, every control anchored to its
/// nearest screen corner with its pivot at its centre: the standard thumbs-only layout, a claw layout with the left
/// fire button up high, and a compact one with smaller, fainter buttons kept low.
/// </summary>
public static class TouchLayouts
{
    public const string Joystick = "Joystick",
        Fire = "Fire",
        FireLeft = "FireLeft",
        Jump = "Jump",
        Reload = "Reload",
        Aim = "Aim",
        GunMenu = "GunMenu";

    public static readonly string[] Ids = [Joystick, Fire, FireLeft, Jump, Reload, Aim, GunMenu];

    static readonly Vector2 BL = new(0, 0),
        BR = new(1, 0),
        TL = new(0, 1),
        TR = new(1, 1);

    // Clear of the minimap in the top right corner.
    //                         id        corner   x     y     size  scale alpha
    static readonly (string Id, Vector2 Corner, float X, float Y, float Size, float Scale, float Alpha)[] Standard =
    [
        (Joystick, BL, 200, 190, 230, 1.0f, 1.0f),
        (Fire, BR, -170, 180, 136, 1.0f, 1.0f),
        (FireLeft, BL, 110, 400, 96, 1.0f, 0.9f),
        (Jump, BR, -340, 110, 104, 1.0f, 1.0f),
        (Reload, BR, -320, 290, 84, 1.0f, 1.0f),
        (Aim, BR, -150, 370, 96, 1.0f, 1.0f),
        (GunMenu, TR, -70, -300, 72, 1.0f, 0.9f),
    ];

    static readonly (string Id, Vector2 Corner, float X, float Y, float Size, float Scale, float Alpha)[] Claw =
    [
        (Joystick, BL, 230, 210, 230, 1.1f, 1.0f),
        (Fire, BR, -200, 200, 136, 1.2f, 1.0f),
        (FireLeft, TL, 150, -330, 96, 1.2f, 1.0f),
        (Jump, BR, -120, 380, 104, 1.0f, 1.0f),
        (Reload, TR, -300, -200, 84, 1.0f, 1.0f),
        (Aim, BR, -400, 120, 96, 1.0f, 1.0f),
        (GunMenu, TR, -300, -80, 72, 1.0f, 0.9f),
    ];

    static readonly (string Id, Vector2 Corner, float X, float Y, float Size, float Scale, float Alpha)[] Compact =
    [
        (Joystick, BL, 170, 150, 230, 0.8f, 0.7f),
        (Fire, BR, -130, 140, 136, 0.8f, 0.7f),
        (FireLeft, BL, 90, 330, 96, 0.8f, 0.6f),
        (Jump, BR, -260, 80, 104, 0.8f, 0.7f),
        (Reload, BR, -250, 220, 84, 0.8f, 0.7f),
        (Aim, BR, -110, 280, 96, 0.8f, 0.7f),
        (GunMenu, TR, -60, -290, 72, 0.8f, 0.7f),
    ];

    // A screen held upright is 640 to 720 units wide, its top holds the HUD's panels and the weapons stand in the
    // middle above the thumbs: the buttons close in below the weapons, the claw's high button goes up beside them, and
    // the gun menu's button stays under the minimap.
    static readonly (string Id, Vector2 Corner, float X, float Y, float Size, float Scale, float Alpha)[] StandardUpright =
    [
        (Joystick, BL, 160, 190, 230, 1.0f, 1.0f),
        (Fire, BR, -110, 180, 136, 1.0f, 1.0f),
        (FireLeft, BL, 90, 400, 96, 1.0f, 0.9f),
        (Jump, BR, -300, 90, 104, 1.0f, 1.0f),
        (Reload, BR, -290, 260, 84, 1.0f, 1.0f),
        (Aim, BR, -100, 340, 96, 1.0f, 1.0f),
        (GunMenu, TR, -70, -300, 72, 1.0f, 0.9f),
    ];

    static readonly (string Id, Vector2 Corner, float X, float Y, float Size, float Scale, float Alpha)[] ClawUpright =
    [
        (Joystick, BL, 170, 200, 230, 1.1f, 1.0f),
        (Fire, BR, -130, 200, 136, 1.2f, 1.0f),
        (FireLeft, BL, 80, 720, 96, 1.2f, 1.0f),
        (Jump, BR, -100, 390, 104, 1.0f, 1.0f),
        (Reload, BR, -290, 300, 84, 1.0f, 1.0f),
        (Aim, BR, -290, 95, 96, 1.0f, 1.0f),
        (GunMenu, TR, -70, -300, 72, 1.0f, 0.9f),
    ];

    /// <summary>A layout's factory arrangement; <paramref name="upright"/> gives the one for a screen held upright.</summary>
    public static ControlLayoutDefaultsAsset Defaults(UIControlsCustomizationView.ControlLayoutType type, bool upright = false)
    {
        var table = type switch
        {
            UIControlsCustomizationView.ControlLayoutType.Layout2 => upright ? ClawUpright : Claw,
            UIControlsCustomizationView.ControlLayoutType.Layout3 => Compact,
            _ => upright ? StandardUpright : Standard,
        };
        var asset = new ControlLayoutDefaultsAsset();
        foreach (var (id, corner, x, y, size, scale, alpha) in table)
            asset.entries.Add(new Entry(id, new Vector2(x, y), new Vector2(size), new Vector3(scale), alpha, corner, corner));
        return asset;
    }
}
