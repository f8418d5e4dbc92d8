using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Utils;

/// <summary>
/// Blinks a respawned object's renderers while it is enabled: hidden and shown in turn, the interval easing from
/// <see cref="startInterval"/> to <see cref="endInterval"/> along <see cref="blinkCurve"/> over
/// <see cref="blinkDuration"/>, then shown for good. Disabling it shows them at once.
/// </summary>
public sealed class RespawnController : Component
{
    public const float MinimumInterval = 0.01f;

    /// <summary>The object whose renderers blink; its own object unless set.</summary>
    public Entity? player;
    public float blinkDuration = 3;
    public float startInterval = 0.3f;
    public float endInterval = 0.05f;
    public AnimationCurve blinkCurve = AnimationCurve.Linear(0, 0, 1, 1);

    Routine? _blinkRoutine;
    readonly List<Renderer> _renderers = [];

    protected override void OnCreate() => player ??= Entity;

    protected override void OnEnable()
    {
        CollectRenderers();
        if (blinkDuration <= 0)
        {
            ShowAll(true);
            return;
        }
        StopBlink();
        _blinkRoutine = StartRoutine(Blink());
    }

    protected override void OnDisable()
    {
        StopBlink();
        ShowAll(true);
    }

    void CollectRenderers()
    {
        _renderers.Clear();
        if (player.IsAlive())
            player!.GetComponentsInChildren(_renderers, includeInactive: true);
    }

    IEnumerator Blink()
    {
        var elapsed = 0f;
        var visible = true;
        while (elapsed < blinkDuration)
        {
            visible = !visible;
            ShowAll(visible);
            var t = Math.Clamp(elapsed / blinkDuration, 0, 1);
            var k = Math.Clamp(blinkCurve.Evaluate(t), 0, 1);
            var interval = MathF.Max(startInterval + (endInterval - startInterval) * k, MinimumInterval);
            yield return Wait.Seconds(interval);
            elapsed += interval;
        }
        ShowAll(true);
        _blinkRoutine = null;
    }

    void StopBlink()
    {
        if (_blinkRoutine is null)
            return;
        StopRoutine(_blinkRoutine);
        _blinkRoutine = null;
    }

    void ShowAll(bool visible)
    {
        foreach (var renderer in _renderers)
            if (renderer.IsAlive())
                renderer.Enabled = visible;
    }
}
