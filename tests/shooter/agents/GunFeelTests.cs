using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>
/// What a player feels of the gun in a real match, played alone from the menu with the window's mouse and keys: the
/// camera jolts with each shot, the view climbs under the kick and settles back, and a flashbang at the feet whites
/// out the screen before it clears.
/// </summary>
public sealed class GunFeelTests : IDisposable
{
    readonly MatchFixture m = new();

    public GunFeelTests()
    {
        // The devices are read only while the cursor is hidden, as a player in the match has it.
        Input.CursorLocked = true;
        Input.CursorVisible = false;
        var agent = m.LocalAgent!;
        m.Game.RunUntil(() => !agent.IsInGunSelection && agent.CurrentWeapon is HitscanWeapon, 40, "the gun in hand");
        m.Run(0.5);
    }

    Agent Agent => m.LocalAgent!;

    Transform Camera => m.Game.Host.Scenes.FindFirst<SceneCamera>()!.Camera!.Transform;

    /// <summary>The angle between two rotations, in degrees, taken so that it holds up for a few hundredths of one.</summary>
    static float Degrees(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        return 2 * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * 180 / MathF.PI;
    }

    void Tap(Key key)
    {
        Input.InjectKey(key, true);
        m.Run(0.05);
        Input.InjectKey(key, false);
        m.Run(0.05);
    }

    [Fact]
    public void Held_fire_jolts_the_camera_and_climbs_the_view_and_letting_go_settles_both()
    {
        var shake = m.Game.Host.Scenes.FindFirst<SceneCamera>()!.ShakeEffect!;
        var gun = (HitscanWeapon)Agent.CurrentWeapon!;
        Assert.NotNull(gun.RecoilPattern);
        // Aimed over whatever stands near the spawn, at the sky: nothing in the way refuses the shots.
        Input.InjectMouseDelta(new Vector2(0, 20 / AgentInput.DegreesPerCount));
        m.Run(0.5);
        var aim = Agent.Controller.FixedData.LookPitch;
        Assert.True(aim < -15, $"looking at {aim}°");
        Assert.False(shake.IsPlaying);

        Input.InjectMouseButton(MouseButton.Left, true);
        var jolted = 0;
        var highest = aim;
        for (var frame = 0; frame < 30; frame++)
        {
            m.Game.RunFrames(1);
            // The shake rides on the placement the look gives: the camera looks off the agent's own look.
            if (shake.IsPlaying && Degrees(Camera.Rotation, Agent.Controller.RenderData.LookRotation) > 0.02f)
                jolted++;
            highest = MathF.Min(highest, Agent.Controller.FixedData.LookPitch);
        }
        Input.InjectMouseButton(MouseButton.Left, false);
        Assert.True(gun.ProjectilesCount >= 4, $"{gun.ProjectilesCount} shots");
        // Every shot of the burst stretches the jolt: the camera swings through it, not on the first shot alone.
        Assert.True(jolted >= 20, $"the camera was off the look in {jolted} of 30 frames");
        // A lower pitch looks higher: half a second of the rifle climbs the view by degrees.
        Assert.True(aim - highest > 1.5f, $"the view climbed {aim - highest}°");

        m.Run(1.5);
        Assert.False(shake.IsPlaying);
        Assert.Equal(aim, Agent.Controller.FixedData.LookPitch, 1);
        Assert.Equal(Vector2.Zero, Agent.Weapons.GetRecoil());
        Assert.Empty(m.Errors);
    }

    /// <summary>Turns the view with the mouse until it looks along (pitch, yaw), whatever the mouse's sensitivity.</summary>
    void LookAt(float pitch, float yaw)
    {
        for (var frame = 0; frame < 120; frame++)
        {
            var data = Agent.Controller.FixedData;
            var (dp, dy) = (pitch - data.LookPitch, (yaw - data.LookYaw + 540) % 360 - 180);
            if (MathF.Abs(dp) < 0.5f && MathF.Abs(dy) < 0.5f)
                return;
            Input.InjectMouseDelta(new Vector2(dy, -dp) * (0.3f / AgentInput.DegreesPerCount));
            m.Game.RunFrames(1);
        }
    }

    /// <summary>A heading from the agent along which the sky is open over the first dozen metres, up to the given climb.</summary>
    float OpenHeading(float climbDegrees)
    {
        var physics = Agent.Entity.World!.Physics;
        var eye = Agent.Transform.Position + new Vector3(0, 1.6f, 0);
        for (var yaw = 0; yaw < 360; yaw += 30)
        {
            var clear = true;
            for (var climb = 0f; climb <= climbDegrees; climb += climbDegrees / 3)
            {
                var (y, c) = (yaw * MathF.PI / 180, climb * MathF.PI / 180);
                var along = new Vector3(MathF.Sin(y) * MathF.Cos(c), MathF.Sin(c), MathF.Cos(y) * MathF.Cos(c));
                clear &= !physics.Raycast(eye, along, out _, 14, ObjectLayerMask.Solid);
            }
            if (clear)
                return yaw;
        }
        throw new InvalidOperationException($"no open sky round {eye}");
    }

    [Fact]
    public void A_cooked_flashbang_that_bursts_in_the_air_ahead_whites_out_the_screen_and_the_screen_clears()
    {
        var overlay = m.Game.Host.Scenes.FindFirst<HudView>(includeInactive: true)!.Effects!.EyesFlashOverlay!;
        // G takes the first grenade in hand, G again within the cycle the next one: the flashbang.
        Tap(Key.G);
        Tap(Key.G);
        m.Game.RunUntil(() => Agent.CurrentWeapon is ThrowableWeapon { WeaponID: "FlashbangGrenade" }, 3, "the flashbang in hand");
        m.Run(0.5);
        // Up into open sky: held long enough, the flashbang goes off in the air a few metres ahead, in full view.
        LookAt(-40, OpenHeading(40));
        Input.InjectMouseButton(MouseButton.Left, true);
        m.Run(2.3);
        Input.InjectMouseButton(MouseButton.Left, false);

        var whitest = 0f;
        var followed = true;
        for (var frame = 0; frame < 3 * 60 && whitest < 0.95f; frame++)
        {
            m.Game.RunFrames(1);
            whitest = MathF.Max(whitest, overlay.Alpha);
            followed &= MathF.Abs(overlay.Alpha - Agent.EyesFlashValue) < 0.05f;
        }
        Assert.True(whitest >= 0.95f, $"the screen whited out to {whitest}");
        Assert.True(followed, "the white-out left the eyes' flash");
        // Full blindness holds for 0.8 of the flash's 4 s, then eases off over the 4 s to a clear screen.
        m.Run(2.5);
        Assert.True(overlay.Alpha > 0.9f, $"white {overlay.Alpha} 2.5 s on");
        m.Run(2.5);
        Assert.InRange(overlay.Alpha, 0.1f, 0.9f);
        m.Run(2.5);
        Assert.Equal(0, overlay.Alpha);
        Assert.Empty(m.Errors);
    }

    public void Dispose()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        m.Dispose();
    }
}
