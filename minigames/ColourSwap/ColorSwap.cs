using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;

namespace Tellimo.ColourSwap;

/// <summary>
/// Taps swap cubes: a click through the main camera that lands on a cube tagged "box" turns a solid-coloured cube into
/// see-through glass with a trigger collider, and any other into a solid cube of the solid colour.
/// </summary>
public sealed class ColorSwap : Component
{
    public Color color;
    public AudioSource? changeSound;

    /// <summary>Raised with each swapped cube, for the effects.</summary>
    public static event Action<Entity>? Swapped;

    static ColorSwap() => StaticState.Register(() => Swapped = null);

    protected override void OnStart()
    {
        color = ColourSwapPalette.Solid;
        changeSound = EngineHost.Current?.Scenes.FindEntity(ColourSwapScene.ColorChangeSound)?.GetComponent<AudioSource>();
        foreach (var renderer in Entity.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Entity.CompareTag(ColourSwapScene.BoxTag))
                CubePaint.Paint(renderer, color);
    }

    protected override void OnUpdate()
    {
        if (!Input.GetMouseButtonDown(MouseButton.Left))
            return;
        // A press on a button (pause, menus) is the button's, not the game's.
        if (EngineHost.Current?.GetSystem<UiSystem>() is { } ui && ui.IsPointerOverUi())
            return;
        if (Camera.Main is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics3D.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClip, RaycastMask, QueryTriggerInteraction.Collide))
            return;
        if (hit.Collider.Entity.CompareTag(ColourSwapScene.BoxTag))
            Swap(hit.Collider.Entity);
    }

    /// <summary>Swaps one cube, as a tap on it does.</summary>
    // The passage triggers sit on the ignore layer, so a tap reaches the glass cubes behind them.
    static readonly int RaycastMask = ~(1 << Layers.IgnoreRaycast);

    public void Swap(Entity cube)
    {
        if (cube.GetComponent<MeshRenderer>() is not { } renderer || cube.GetComponent<BoxCollider>() is not { } collider)
            return;
        Preferences.SetInt(Prefs.ColorChange, Preferences.GetInt(Prefs.ColorChange) + 1);
        changeSound?.Play();
        if (CubePaint.ColorOf(renderer) == color)
        {
            collider.IsTrigger = true;
            CubePaint.Paint(renderer, ColourSwapPalette.SeeThrough);
        }
        else
        {
            collider.IsTrigger = false;
            CubePaint.Paint(renderer, color);
        }
        Swapped?.Invoke(cube);
    }
}
