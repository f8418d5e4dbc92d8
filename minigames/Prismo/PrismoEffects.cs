/*
 * Turns game events into sound, particles, text and camera motion. OnStart subscribes to the
 * player, the swapper and the game manager, and OnDestroy undoes the same subscriptions. The
 * handlers mostly start tweens tagged with a target, and kill that target's earlier tweens first
 * so that two never drive one value. The crash shake works differently: OnGameOver sets shakeLeft,
 * and OnLateUpdate spends it frame by frame.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Prismo;

/// <summary>
/// The answer to every action: a switched cell pops and ticks, a passed wall sparkles and shows its points, a new phase
/// is called out, a crash shatters the cube and shakes the view, and a match that runs out of time ends calmly.
/// </summary>
public sealed class PrismoEffects : Component
{
    public Prismo_Player? player;
    public Prismo_ColorSwapper? swapper;
    public ParticleSystem? passBurst;
    public WorldText? popup;
    public WorldText? banner;
    public Camera? cubeCamera;

    Prismo_GameManager? manager;
    float shakeLeft;
    /// <summary>
    /// The offset now included in the camera's position. It is taken off again on the next late
    /// update, so the shake never adds up to a drift.
    /// </summary>
    Vector3 shakeOffset;

    protected override void OnStart()
    {
        // Kept in a field so that OnDestroy unsubscribes from the same object, whatever Instance
        // returns by then.
        manager = Prismo_GameManager.Instance;
        if (player is not null)
        {
            player.Passed += OnPassed;
            player.PhaseApplied += OnPhase;
        }
        if (swapper is not null)
            swapper.Toggled += OnToggled;
        if (manager is not null)
        {
            manager.OnGameOverStarted += OnGameOver;
            manager.OnTimeRanOut += OnTimeRanOut;
        }
    }

    protected override void OnDestroy()
    {
        if (player is not null)
        {
            player.Passed -= OnPassed;
            player.PhaseApplied -= OnPhase;
        }
        if (swapper is not null)
            swapper.Toggled -= OnToggled;
        if (manager is not null)
        {
            manager.OnGameOverStarted -= OnGameOver;
            manager.OnTimeRanOut -= OnTimeRanOut;
        }
    }

    void OnToggled(Prismo_CubeCollision cell, bool seeThrough)
    {
        var t = cell.Transform;
        Tween.Kill(t);
        // The cell jumps to a start size and springs back to 1: a see-through cell grows from 0.8,
        // an opaque one shrinks from 1.15.
        t.LocalScale = new Vector3(seeThrough ? 0.8f : 1.15f);
        t.TweenScale(1, 0.22f).SetEase(Ease.OutBack).SetTarget(t);
    }

    void OnPassed(int points, Vector3 at)
    {
        // A pass is perfect when its points reach the player's maxScore; without a player it is
        // always an ordinary one.
        var best = player is not null && points >= player.maxScore;
        AudioEngine.PlayOneShot(best ? PrismoSounds.Perfect : PrismoSounds.Pass, 0.8f);
        if (passBurst is not null)
        {
            // WallFrame centres the lowest row at GridBase, so one pitch more puts the burst at
            // the height of the second row.
            passBurst.Transform.Position = at + new Vector3(0, PrismoTuning.GridBase + PrismoTuning.CellPitch, 0);
            passBurst.StartColor = best ? PrismoArt.Perfect : PrismoArt.Spark;
            passBurst.Emit(best ? 70 : 40);
        }
        Show(popup, best ? $"+{points}  PERFECT" : $"+{points}", best ? PrismoArt.Perfect : Color.White, 0.9f);
        if (cubeCamera is not null)
        {
            Tween.Kill(cubeCamera);
            // Widened from the tuning constant, not from the current value, so passes in quick
            // succession cannot push the view wider and wider.
            cubeCamera.FieldOfView = PrismoTuning.CameraFieldOfView + (best ? 6 : 3);
            Tween
                .To(() => cubeCamera.FieldOfView, v => cubeCamera.FieldOfView = v, PrismoTuning.CameraFieldOfView, 0.45f)
                .SetEase(Ease.OutQuad)
                .SetTarget(cubeCamera);
        }
    }

    void OnPhase(GamePhase phase)
    {
        // A phase applied before the match starts, or the opening one, is not announced. Mid then
        // reads "FASTER!", while Late and Endless read "BIGGER GRID!".
        if (manager is not { IsGameStarted: true } || phase == GamePhase.Early)
            return;
        AudioEngine.PlayOneShot(PrismoSounds.Phase, 0.7f);
        Show(banner, phase >= GamePhase.Late ? "BIGGER GRID!" : "FASTER!", PrismoArt.Perfect, 1.6f);
    }

    void OnGameOver()
    {
        AudioEngine.PlayOneShot(PrismoSounds.Crash, 0.9f);
        shakeLeft = 0.45f;
        if (player is null)
            return;
        // The cube falls apart: every visible cell shrinks away with a spin.
        foreach (var cell in player.Entity.GetComponentsInChildren<Prismo_CubeCollision>())
        {
            var t = cell.Transform;
            Tween.Kill(t);
            // Switched off so that the flying pieces no longer collide with anything.
            if (cell.Collider is { } collider)
                collider.Enabled = false;
            var spin = new Vector3(GlobalRandom.Range(-200f, 200f), GlobalRandom.Range(-200f, 200f), GlobalRandom.Range(-200f, 200f));
            t.TweenLocalEuler(spin, 0.6f).SetEase(Ease.OutQuad).SetTarget(t);
            // The random delay staggers the shrinking, so cells vanish between 0.6 and 0.75 s
            // after the crash.
            t.TweenScale(0, 0.6f).SetEase(Ease.InBack).SetDelay(GlobalRandom.Range(0f, 0.15f)).SetTarget(t);
            // Pushes each cell outward from the cube's origin, then up and along Z: a cell at (1,
            // 2, 0) ends at (1.6, 3.6, 0.8).
            t.TweenLocalPosition(t.LocalPosition * 1.6f + new Vector3(0, 0.4f, 0.8f), 0.6f).SetEase(Ease.OutQuad).SetTarget(t);
        }
        Show(banner, "CRASH!", Color.Hex("#ff6b6b"), 2);
    }

    /// <summary>
    /// A survived match ends calmly: the cube stays whole and the banner says why it stopped, in ink that reads over
    /// the pale sky and stays until the result opens.
    /// </summary>
    void OnTimeRanOut() => Show(banner, "TIME UP", PrismoArt.Ink, 2.5f);

    void Show(WorldText? text, string message, Color color, float seconds)
    {
        if (text is null)
            return;
        var t = text.Transform;
        // Two targets are in use: the fade is tagged with the text, the scale and rise with its
        // transform. Both must be killed before a restart.
        Tween.Kill(text);
        Tween.Kill(t);
        text.Entity.SetActive(true);
        text.Text = message;
        text.Color = color;
        // An interrupted message may have stopped partway through its rise, so Y is reset from
        // BaseHeight while X and Z are kept.
        var rest = t.LocalPosition with { Y = BaseHeight(text) };
        t.LocalPosition = rest;
        t.LocalScale = new Vector3(0.6f);
        t.TweenScale(1, 0.25f).SetEase(Ease.OutBack).SetTarget(t);
        t.TweenLocalPosition(rest + new Vector3(0, 0.8f, 0), seconds).SetEase(Ease.OutQuad).SetTarget(t);
        // The fade takes the last 40% of the time: for 2 seconds it starts at 1.2 and ends at 2,
        // together with the rise.
        Tween.To(() => text.Color, c => text.Color = c, color.WithAlpha(0), seconds * 0.4f).SetDelay(seconds * 0.6f).SetTarget(text);
    }

    float BaseHeight(WorldText text) => text == banner ? 6.2f : 4.9f;

    protected override void OnLateUpdate()
    {
        if (cubeCamera is null)
            return;
        var t = cubeCamera.Transform;
        // Runs before the early return below, so the camera is back at its unshaken position once
        // the time is used up.
        t.LocalPosition -= shakeOffset;
        shakeOffset = Vector3.Zero;
        if (shakeLeft <= 0)
            return;
        shakeLeft -= Time.UnscaledDeltaTime;
        // The range shrinks with the time left, from at most 0.225 units down to 0. Unscaled time
        // keeps the shake's length independent of the game's time scale.
        var k = MathF.Max(shakeLeft, 0) * 0.5f;
        shakeOffset = new Vector3(GlobalRandom.Range(-k, k), GlobalRandom.Range(-k, k), 0);
        t.LocalPosition += shakeOffset;
    }
}
