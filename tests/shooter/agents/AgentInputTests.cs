using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>The agent read from this window's keyboard and mouse, one engine frame per tick.</summary>
public class AgentInputTests
{
    static (AgentSession Session, AgentInput Input) Devices(double frameSeconds = 1.0 / 60)
    {
        var s = new AgentSession(frameSeconds: frameSeconds);
        var input = s.Agent.GetComponent<AgentInput>()!;
        input.Context = new SceneContext { HasInput = true };
        input._lookResponsivity = 0;
        Input.CursorLocked = true;
        Input.CursorVisible = false;
        return (s, input);
    }

    [Fact]
    public void Keys_and_mouse_walk_and_turn_the_agent_by_the_counts_given()
    {
        var (s, _) = Devices();
        using var _ = s;
        s.Ticks(10);
        Input.InjectKey(Key.W, true);
        for (var i = 0; i < 30; i++)
        {
            Input.InjectMouseDelta(new Vector2(4, 0));
            s.Game.RunFrames(1);
        }
        Input.InjectKey(Key.W, false);
        s.Game.RunFrames(3);
        // 30 frames of 4 counts at 0.075 degrees a count, all of it sent by the ticks of those frames.
        Assert.Equal(30 * 4 * AgentInput.DegreesPerCount, s.Agent.Controller.FixedData.LookYaw, 2);
        Assert.True(s.Agent.Transform.Position.Z > 0.5f, $"walked {s.Agent.Transform.Position.Z} m");
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    [Fact]
    public void A_shown_cursor_or_inactive_rules_read_no_device_at_all()
    {
        var (s, input) = Devices();
        using var _ = s;
        s.Ticks(10);
        Input.CursorVisible = false;
        s.Match.IsActive = false;
        Input.InjectKey(Key.W, true);
        s.Game.RunFrames(20);
        Assert.Equal(default, input.FixedInput);
        s.Match.IsActive = true;
        Input.CursorVisible = true;
        s.Game.RunFrames(20);
        Assert.Equal(Vector2.Zero, input.FixedInput.MoveDirection);
        Input.CursorVisible = false;
        s.Game.RunFrames(3);
        Assert.Equal(new Vector2(0, 1), input.FixedInput.MoveDirection);
        Input.InjectKey(Key.W, false);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        s.Game.RunFrames(1);
    }

    [Fact]
    public void A_fresh_jump_reaches_the_simulation_one_poll_after_the_frame_it_was_pressed_in()
    {
        var (s, input) = Devices();
        using var _ = s;
        s.Ticks(10);
        Input.InjectKey(Key.Space, true);
        s.Game.RunFrames(1);
        Assert.False(input.FixedInput.Jump);
        Assert.True(input.RenderInput.Jump);
        s.Game.RunFrames(1);
        Assert.True(input.FixedInput.Jump);
        Input.InjectKey(Key.Space, false);
        s.Game.RunFrames(2);
        Assert.False(input.FixedInput.Jump);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    [Fact]
    public void In_a_frame_between_ticks_the_keys_just_pressed_already_walk_and_jump_the_body_drawn()
    {
        // Two frames a tick: every other frame is drawn between ticks, where only the frame's prediction moves the body.
        var (s, input) = Devices(frameSeconds: 1.0 / 120);
        using var _ = s;
        s.Ticks(10);
        while (s.Runner.LocalAlpha < 0.25f)
            s.Game.RunFrames(1);
        s.Game.RunFrames(1);
        Assert.True(s.Runner.LocalAlpha < 0.25f, "the next frame ends on a tick");
        var rest = s.Agent.Controller.FixedData.TargetPosition;
        Input.InjectKey(Key.W, true);
        Input.InjectKey(Key.Space, true);
        s.Game.RunFrames(1);
        // The ticks have not seen the keys yet: the simulated body stands where it stood.
        var simulated = s.Agent.Controller.FixedData;
        Assert.Equal((false, false), (input.FixedInput.Jump, simulated.HasJumped));
        Assert.Equal(rest, simulated.TargetPosition);
        var drawn = s.Agent.Transform.Position - rest;
        Assert.True(drawn.Y > 0.01f && drawn.Z > 0.005f, $"the body drawn moved {drawn}");
        // The tick that takes the keys plays the same jump: one jump, not two.
        s.Ticks(30);
        Input.InjectKey(Key.W, false);
        Input.InjectKey(Key.Space, false);
        s.Game.RunFrames(2);
        Assert.InRange(s.Agent.Transform.Position.Y - rest.Y, 0.5f, 1.5f);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    /// <summary>What a peer shows of the shots: the way each one went.</summary>
    sealed class ShotDirections : IShotPresenter
    {
        public readonly List<Vector3> Directions = [];

        public void ShowFire(FirearmWeapon weapon) { }

        public void ShowProjectile(FirearmWeapon weapon, Vector3 from, Vector3 destination, Vector3 normal, bool hitSomething) =>
            Directions.Add(Vector3.Normalize(destination - from));

        public void ShowReload(FirearmWeapon weapon) { }
    }

    [Fact]
    public void A_click_in_mid_turn_shoots_along_the_look_the_frame_drew()
    {
        var (s, _) = Devices();
        using var _ = s;
        s.Ticks(30);
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        var shots = new ShotDirections();
        gun.Presenter = shots;
        var drawn = new List<Vector3>();
        for (var i = 0; i < 12; i++)
        {
            // A quick sweep to the right, 3 degrees a frame, with a click in the middle of it.
            Input.InjectMouseDelta(new Vector2(40, 0));
            if (i == 6)
                Input.InjectMouseButton(MouseButton.Left, true);
            if (i == 7)
                Input.InjectMouseButton(MouseButton.Left, false);
            s.Game.RunFrames(1);
            drawn.Add(s.Agent.AimDirection);
        }
        static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / MathF.PI;
        // The click came with the seventh frame's devices: the shot goes along that frame's look, not a frame on.
        var shot = Assert.Single(shots.Directions);
        Assert.True(Degrees(drawn[6], shot) < 0.5f, string.Join(" ", drawn.Select(d => Degrees(d, shot).ToString("0.0"))));
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    [Fact]
    public void A_click_and_a_tap_of_r_shorter_than_a_frame_still_shoot_once_and_reload()
    {
        var (s, _) = Devices();
        using var _ = s;
        s.Ticks(30);
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        var shots = new ShotDirections();
        gun.Presenter = shots;
        // Down and up again before the next frame reads the mouse, as a quick click at a low frame rate comes.
        Input.InjectMouseButton(MouseButton.Left, true);
        Input.InjectMouseButton(MouseButton.Left, false);
        s.Game.RunFrames(30);
        Assert.Single(shots.Directions);
        Assert.True(gun.MagazineAmmo < gun.MaxMagazineAmmo);
        Input.InjectKeyPress(Key.R);
        s.Game.RunFrames(3);
        Assert.True(gun.IsReloading);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }
}

public class SceneInputTests
{
    [Fact]
    public void Cursor_sources_combine_as_masks_and_only_the_peer_with_input_touches_the_cursor()
    {
        using var game = new Tellimo.Engine.Testing.HeadlessGame();
        var context = new SceneContext { HasInput = true };
        var input = new Entity("SceneInput").AddComponent<SceneInput>();
        input.Initialize(null!, context);
        input.Activate();
        // The first frame with the local devices locks the cursor, as no source wants it.
        input.Tick();
        Assert.True(Input.CursorLocked);

        input.RequestCursorVisibility(true, ECursorStateSource.None, force: true);
        Assert.False(input.IsCursorVisible);
        input.RequestCursorVisibility(true, ECursorStateSource.UI);
        input.RequestCursorVisibility(true, ECursorStateSource.Menu);
        Assert.True(input.IsCursorVisible && Input.CursorVisible && !Input.CursorLocked);
        // The agent's mask covers both other sources: hiding for it clears them; a later UI request brings back only its own bit.
        input.RequestCursorVisibility(false, ECursorStateSource.Agent, force: true);
        Assert.False(input.IsCursorVisible);
        Assert.True(Input.CursorLocked);
        input.RequestCursorVisibility(true, ECursorStateSource.UI);
        input.RequestCursorVisibility(false, ECursorStateSource.UI);
        Assert.False(input.IsCursorVisible);

        // A peer without the local devices never writes the cursor, whatever is asked.
        context.HasInput = false;
        Input.CursorLocked = true;
        input.RequestCursorVisibility(true, ECursorStateSource.UI, force: true);
        Assert.True(Input.CursorLocked);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }
}
