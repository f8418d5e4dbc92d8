using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>The battle-royale rules as the HUD reads them: the wait, the drop window and the airplane while it flies.</summary>
public sealed class BattleRoyaleHud(BattleRoyaleGameplayMode mode) : IHudBattleRoyale
{
    public BattleRoyaleGameplayMode Mode { get; } = mode;
    public bool HasStarted => Mode.HasStarted;
    public bool AirplaneActive => Mode.AirplaneActive;
    public float WaitingCooldown => Mode.Runner is null ? 0 : Mode.WaitingCooldown;
    public float DropCooldown => Mode.Runner is null ? 0 : Mode.DropCooldown;

    public (Vector3 Position, float Yaw)? Airplane =>
        Mode.Airplane is { } plane && plane.IsAlive() && plane.Object is { } o && Mode.Runner is { } runner && runner.Exists(o)
            ? Pose(plane.Transform)
            : null;

    public bool CanControl => Mode.HasStateAuthority || ApplicationSettings.IsModerator;

    public void StartImmediately() => Mode.StartImmediately();

    public void TryAddWaitTime(float seconds) => Mode.TryAddWaitTime(seconds);

    /// <summary>A transform's position and heading: degrees about world up, 0 facing +Z, clockwise seen from above.</summary>
    public static (Vector3 Position, float Yaw) Pose(Transform transform)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, transform.Rotation);
        return (transform.Position, MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg);
    }
}
