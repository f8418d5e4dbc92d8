/*
 * Moves the ring sideways with the first touch, shows the state of the streak through its scale
 * and look, and turns trigger contacts into game events. HasStreaked drives the growth, the flash
 * and the choice of look, which SetPlayerEffect carries out by switching the Halvex_RingEffect
 * entries. The two trigger listeners work apart from that: the opening reports a bead that leaves
 * it to the spawner, while the body shatters beads and ends the game on other contacts. OnStart
 * must run before the first streak, as it reads the resting scale and the growth step.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Tweens;

namespace Tellimo.Halvex;

/// <summary>
/// The ring: dragged sideways by touch (the mouse stands in for a finger here), grows and glows bronze, silver and
/// gold through a streak, and flashes on every clean pass.
/// </summary>
public sealed class Halvex_PlayerManager : Component
{
    public Camera? mainCamera;
    public Rigidbody? rb;
    public float defaultScale = 1;
    public float scaleIncrementOnStreak;
    /// <summary>
    /// While true, touch input does not move the ring.
    /// </summary>
    public bool controlPlayer = HalvexTuning.ControlPlayer;
    public readonly List<Halvex_RingEffect> ringEffects = [];
    public Transform? shadowRing;
    public Material? shadowMaterial;
    public int streakCount;
    public Vector2 previousTouchPosition;
    public bool isDragging;

    /// <summary>The glow shown: 0 plain, 1 bronze, 2 silver, 3 gold.</summary>
    public int Look { get; private set; }

    /// <summary>
    /// The engine-wide setting as it was before this component was enabled, put back on disable.
    /// </summary>
    bool touchWasEmulated;

    protected override void OnCreate()
    {
        rb ??= Entity.GetComponent<Rigidbody>();
        mainCamera ??= Camera.Main;
    }

    protected override void OnEnable()
    {
        touchWasEmulated = Input.SimulateTouchWithMouse;
        Input.SimulateTouchWithMouse = true;
    }

    protected override void OnDisable() => Input.SimulateTouchWithMouse = touchWasEmulated;

    protected override void OnStart()
    {
        // A second try, for a main camera that did not exist yet when the ring was created.
        mainCamera ??= Camera.Main;
        // The size the ring shrinks back to when a streak breaks.
        defaultScale = Transform.LocalScale.X;
        if (rb is not null)
        {
            // The drag writes the position directly, so gravity and forces must not move the body
            // as well.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        Halvex_GameManager.PlayerAssigned = true;
        var settings = Halvex_GameManager.TryGet(out var gm) ? gm.gameSettings : new Halvex_GameSettings();
        // The setting is a percentage: the type's default of 0.1 becomes a step of 0.001 in scale.
        scaleIncrementOnStreak = settings.ScaleIncrementOnStreakInPercentage / 100;
        SetPlayerEffect(0, false);
    }

    protected override void OnUpdate()
    {
        if (!Halvex_GameManager.TryGet(out var gm) || gm.isGameOver || !gm.canUseInput || controlPlayer)
            return;
        if (Input.TouchCount == 0 || !mainCamera.IsAlive())
            return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                previousTouchPosition = touch.Position;
                isDragging = true;
                break;
            // A press held since before the ring arrived (through the countdown) takes hold where it is now.
            case TouchPhase.Moved or TouchPhase.Stationary when !isDragging:
                previousTouchPosition = touch.Position;
                isDragging = true;
                break;
            case TouchPhase.Moved when isDragging:
                // Both screen points are projected at the ring's distance from the camera along Z,
                // so the ring keeps pace with the finger on its own plane.
                var depth = MathF.Abs(mainCamera!.Transform.Position.Z - Transform.Position.Z);
                var now = mainCamera.ScreenToWorldPoint(new Vector3(touch.Position, depth));
                var before = mainCamera.ScreenToWorldPoint(new Vector3(previousTouchPosition, depth));
                var p = Transform.Position;
                // Adds only the finger's movement, so the ring keeps its offset from the touch
                // instead of jumping under it. With the finger going from 0.2 to 0.5 in world X, a
                // ring at 1 moves to 1.3.
                Transform.Position = p with { X = p.X + (now.X - before.X) };
                previousTouchPosition = touch.Position;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                isDragging = false;
                break;
        }
    }

    public void HasStreaked(bool streaked)
    {
        if (streaked)
        {
            streakCount++;
            ShowStreakEffect();
            var scale = Transform.LocalScale.X;
            // Growth stops once the scale reaches the limit, measured from 1: with the default
            // settings 0.001 * 3 + 1 = 1.003. The step is added to the current scale, which may
            // still be in the middle of a tween.
            if (scale < scaleIncrementOnStreak * ReadScaleTimes() + 1)
                Transform.TweenScale(new Vector3(scale + scaleIncrementOnStreak), 0.5f).SetTarget(Transform);
            // Only the second, fourth and sixth passes change the look; counts between them keep
            // it, and gold stays from the sixth until the streak breaks.
            switch (streakCount)
            {
                case 2:
                    SetPlayerEffect(0, true);
                    break;
                case 4:
                    SetPlayerEffect(1, true);
                    break;
                case 6:
                    SetPlayerEffect(2, true);
                    break;
            }
            return;
        }
        SetPlayerEffect(0, false);
        streakCount = 0;
        if (Transform.LocalScale.X > defaultScale)
            Transform.TweenScale(new Vector3(defaultScale), 0.5f).SetTarget(Transform);
    }

    static int ReadScaleTimes() => Halvex_GameManager.TryGet(out var gm) ? gm.gameSettings.ScaleIncrementTimes : 3;

    /// <summary>
    /// The booster is 0 for bronze, 1 for silver and 2 for gold, and is ignored when enable is
    /// false. The list is indexed by Look, so entry 0 must be the plain ring and booster 2 lights
    /// entry 3.
    /// </summary>
    public void SetPlayerEffect(int booster, bool enable)
    {
        // Everything goes off first, so at most one entry is left on.
        foreach (var effect in ringEffects)
            effect.SetRing(false);
        Look = enable ? booster + 1 : 0;
        if (Look < ringEffects.Count)
            ringEffects[Look].SetRing(true);
    }

    public void ShowStreakEffect()
    {
        if (shadowRing is null)
            return;
        var flash = shadowRing;
        // Both tweens below are bound to this transform, so this stops them together. Otherwise
        // the completion of an earlier flash could hide the new one halfway.
        Tween.Kill(flash);
        flash.Entity.SetActive(true);
        flash.LocalScale = Vector3.One;
        flash.TweenScale(new Vector3(2), 0.3f).SetTarget(flash);
        if (shadowMaterial is { } material)
        {
            material.Color = HalvexArt.Flash;
            // Fades the alpha to 0 over the same 0.3 seconds as the growth, then hides the ring
            // and restores colour and scale for the next flash.
            Tween
                .To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), 0, 0.3f)
                .SetTarget(flash)
                .OnComplete(() =>
                {
                    flash.Entity.SetActive(false);
                    material.Color = HalvexArt.Flash;
                    flash.LocalScale = Vector3.One;
                });
        }
    }
}

/// <summary>One look of the ring: its renderer and the sparks that go with it.</summary>
public sealed class Halvex_RingEffect : Component
{
    public readonly List<ParticleSystem> effects = [];
    public Renderer? _rend;

    public void SetRing(bool on)
    {
        if (_rend is not null)
            _rend.Enabled = on;
        foreach (var e in effects)
        {
            if (on)
                e.Play();
            else
            {
                // Clearing removes sparks already in the air, so those of the old look do not
                // linger beside the new one.
                e.Stop(clear: true);
            }
        }
    }
}

/// <summary>On the ring's inner opening: a bead that leaves it has passed cleanly.</summary>
public sealed class Halvex_PlayerCollectionSystem : Component, ITriggerListener
{
    public void OnTriggerExit(Collider other)
    {
        // The collider may sit on a child of the bead, hence the search through its parents. Other
        // colliders leaving the opening, such as rope links, are ignored.
        if (other.Entity.GetComponentInParent<Halvex_StreakObject>() is { } streak && Halvex_CollectableSpawner.TryGet(out var spawner))
            spawner.StreakItem(streak.Entity);
    }
}

/// <summary>On each link of the ring's hollow body: a bead shatters there; anything else (the rope) ends the game.</summary>
public sealed class Halvex_CollisionManager : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other)
    {
        // In a practice session, contacts are ignored until the game or the ring has started.
        if (Tellimo.Game.GameNetworkManager.IsPracticeSession && !Halvex_GameManager.PlayerAssigned)
            return;
        if (other.Entity.GetComponentInParent<Halvex_StreakObject>() is { } streak)
        {
            streak.PlayShatterEffect();
            if (Halvex_CollectableSpawner.TryGet(out var spawner))
                spawner.ShatterItem(streak.Entity);
            // Without this return, touching a bead would also end the game.
            return;
        }
        // Several links can touch the rope at once; the manager ignores every call after the
        // first.
        if (Halvex_GameManager.TryGet(out var gm))
            gm.GameOver();
    }
}
