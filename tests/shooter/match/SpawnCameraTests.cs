using System.Numerics;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

public class SpawnCameraTests
{
    /// <summary>
    /// Every spawn point of the practice island, at four headings: the agent asks to be put there, as a client's
    /// teleport does, and the frames that follow place the camera. It must stand outside every solid and the body,
    /// with the head and chest in sight. Spawn points that a ramp was later built over held the agent inside the
    /// ramp's drawn body, the camera against its deck.
    /// </summary>
    [Theory]
    [InlineData(1234)]
    [InlineData(77)]
    public void At_every_spawn_point_the_camera_stands_clear_and_sees_the_body(int seed)
    {
        using var m = new MatchFixture(tile: UIMainMenuView.PRACTICE, levelSeed: seed);
        var world = m.LocalAgent!.Entity.World!;
        var physics = world.Physics;
        var points = new List<SpawnPoint>();
        world.FindAll(points);
        var faults = new List<string>();
        var overlaps = new Collider[4];
        foreach (var point in points.Where(p => p.SpawnEnabled && p.Entity.ActiveInHierarchy))
            for (var yaw = 0; yaw < 360; yaw += 90)
            {
                var agent = m.LocalAgent!;
                agent.Controller.Settings.AllowClientTeleports = true;
                agent.Health!.CurrentHealth = agent.Health.MaxHealth;
                agent.Controller.TeleportRPC(point.Transform.Position, 0, yaw);
                m.Game.RunFrames(12);
                var at = agent.CameraTransform!.Position;
                var body = agent.Transform.Position;
                var mask = agent.Controller.Settings.CollisionLayerMask & ~(1 << agent.Controller.Settings.ColliderLayer);
                var where = $"spawn {point.Transform.Position} facing {yaw}: camera {at}, body {body}";
                if (physics.OverlapSphere(at, 0.1f, overlaps, mask, QueryTriggerInteraction.Ignore) is > 0 and var n)
                    faults.Add($"{where} is inside {string.Join(", ", overlaps.Take(n).Select(c => c.Entity.Name))}");
                if (new Vector2(at.X - body.X, at.Z - body.Z).Length() < 0.4f && at.Y < body.Y + 2.05f)
                    faults.Add($"{where} is inside the body");
                foreach (var height in new[] { Agent.CameraPivotHeight, Agent.CameraChestHeight })
                {
                    var toward = body + new Vector3(0, height, 0) - at;
                    if (physics.Raycast(at, toward, out var hit, toward.Length() - 0.1f, mask, QueryTriggerInteraction.Ignore))
                        faults.Add($"{where} has {hit.Collider.Entity.Name} hiding the body {height} m up");
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
