using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>
/// Plays the crash where the craft is when the run ends and blows the craft away; the effect stops a moment later.
/// It listens to the game master's end only while enabled, and always lets go when disabled, so no handler of an
/// old scene survives into the next match.
/// </summary>
public sealed class Burrowin_EffectsController : Component
{
    public Burrowin_CrashFeedback? collisionFeedback;
    public Entity? player;
    public float stopFeedbackDelay = 1;
    public Vector3 playPositionOffset;

    Transform? _playerTransform;
    Routine? _stopFeedbackRoutine;

    protected override void OnCreate() => _playerTransform = player?.Transform;

    protected override void OnEnable() => Burrowin_GameManager.GameoverEvent += HandleGameOver;

    protected override void OnDisable() => Burrowin_GameManager.GameoverEvent -= HandleGameOver;

    public void HandleGameOver()
    {
        if (collisionFeedback is null)
            return;
        if (Burrowin_GameManager.instance is { EndedByTime: true })
        {
            collisionFeedback.Finish();
            return;
        }
        var craftAlive = _playerTransform is not null && _playerTransform.Entity.IsAlive();
        var position =
            craftAlive ? _playerTransform!.Position
            : collisionFeedback.particles is { } p ? p.Transform.Position
            : collisionFeedback.Transform.Position;
        if (playPositionOffset != Vector3.Zero)
            position += craftAlive
                ? Vector3.Transform(playPositionOffset * _playerTransform!.LossyScale, _playerTransform.Rotation)
                : playPositionOffset;
        collisionFeedback.Play(position, 1);
        if (!craftAlive)
            return;
        _playerTransform!.Entity.Destroy();
        _playerTransform = null;
        player = null;
        ScheduleStop();
    }

    void ScheduleStop()
    {
        if (stopFeedbackDelay <= 0)
        {
            collisionFeedback?.Stop();
            return;
        }
        if (_stopFeedbackRoutine is not null)
            StopRoutine(_stopFeedbackRoutine);
        _stopFeedbackRoutine = StartRoutine(StopLater());
    }

    System.Collections.IEnumerator StopLater()
    {
        yield return Wait.Seconds(stopFeedbackDelay);
        _stopFeedbackRoutine = null;
        collisionFeedback?.Stop();
    }
}
