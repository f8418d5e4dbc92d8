using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;

namespace Tellimo.Prismo;

/// <summary>
/// Switches the cube's cells between opaque and see-through under the mouse and every finger. Sliding across cells
/// switches each once; holding still on one switches it once. The mouse is finger -1.
/// </summary>
public sealed class Prismo_ColorSwapper : Component
{
    public const int MouseFinger = -1;

    public Material? opaqueMaterial;
    public Material? transparentMaterial;
    public AudioSource? changeSound;
    public Prismo_Player? player;
    public Camera? mainCamera;
    public readonly Dictionary<int, Prismo_TouchCollider> touchCollisions = [];

    Prismo_GameManager? manager;
    bool multiTouchBefore;

    /// <summary>A cell was switched: the cell, and whether it is see-through now.</summary>
    public event Action<Prismo_CubeCollision, bool>? Toggled;

    protected override void OnEnable()
    {
        multiTouchBefore = Input.MultiTouchEnabled;
        Input.MultiTouchEnabled = true;
    }

    protected override void OnDisable() => Input.MultiTouchEnabled = multiTouchBefore;

    protected override void OnStart()
    {
        player ??= Entity.GetComponent<Prismo_Player>();
        manager = Prismo_GameManager.Instance;
    }

    protected override void OnUpdate()
    {
        if (manager is not { IsGameStarted: true, isGameOver: false })
            return;
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButton(MouseButton.Left))
            Cast(Input.MousePosition, MouseFinger);
        if (Input.GetMouseButtonUp(MouseButton.Left))
            touchCollisions.Remove(MouseFinger);
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary:
                    Cast(touch.Position, touch.FingerId);
                    break;
                default:
                    touchCollisions.Remove(touch.FingerId);
                    break;
            }
        }
    }

    /// <summary>Casts from the main camera through a screen point (pixels, origin bottom-left) and switches the cell hit.</summary>
    public void Cast(Vector2 screen, int finger)
    {
        var camera = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
        if (camera is null)
            return;
        var ray = camera.ScreenPointToRay(screen);
        if (!Physics3D.Raycast(ray.Origin, ray.Direction, out var hit, triggers: QueryTriggerInteraction.Collide))
            return;
        var touch = hit.Collider.Entity.GetComponent<Prismo_TouchCollider>();
        if (touch is null || (touchCollisions.TryGetValue(finger, out var last) && last == touch))
            return;
        touchCollisions[finger] = touch;
        var cell = touch.parentObject;
        if (cell is null || cell.Renderer is not { } renderer || cell.Collider is not { } collider)
            return;
        var seeThrough = IsOpaque(renderer.Material);
        renderer.Material = seeThrough ? transparentMaterial : opaqueMaterial;
        collider.IsTrigger = seeThrough;
        player?.PatternUpdated();
        SoundSource()?.PlayOneShot(SoundSource()!.Clip);
        Toggled?.Invoke(cell, seeThrough);
    }

    /// <summary>The look is told by the material's name, so the see-through name must not begin with the opaque one.</summary>
    bool IsOpaque(Material? material) =>
        material is not null && opaqueMaterial is not null && material.Name.StartsWith(opaqueMaterial.Name, StringComparison.Ordinal);

    AudioSource? SoundSource()
    {
        if (changeSound.IsAlive())
            return changeSound;
        if (Prismo_SoundSingleton.TryGet(out var sound))
            changeSound = sound.Entity.GetComponent<AudioSource>();
        if (!changeSound.IsAlive())
            changeSound = EngineHost.Current?.Scenes.FindEntity(PrismoScene.ChangeSoundName)?.GetComponent<AudioSource>();
        return changeSound.IsAlive() ? changeSound : null;
    }
}
