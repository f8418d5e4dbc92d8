/*
 * Turns the height of two animated feet into footstep sounds. PlayFootsteps runs once per render
 * step, counts down both cooldowns and checks each foot while the agent is grounded and moving.
 * CheckFoot sounds a step when a raised foot comes low, choosing the sound from the tag of the
 * ground below through FootstepSetup. Both feet share the time of the last step, from which the
 * delay of the next is worked out.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Plays a step where each animated foot comes down while the agent walks on the ground: the sound of the surface
/// under the foot, walk or run by speed, the two feet's sounds spaced so a quick pair does not land as one.
/// </summary>
public sealed class AgentFootsteps : Component
{
    public sealed class FootData
    {
        public bool IsUp = true;
        /// <summary>
        /// Set to MinFootstepTime at a step and then counted down past zero, so it also tells how
        /// long ago this foot last stepped.
        /// </summary>
        public float Cooldown;
        public Transform? Transform;
        public AudioEffect? Effect;
        /// <summary>
        /// A private copy, because the delay is written into it for each step and the surface's
        /// shared setup must stay as it is. SetupSource remembers what was copied, so copying
        /// happens only when the sound changes.
        /// </summary>
        public readonly AudioSetup Setup = new();
        public AudioSetup? SetupSource;
    }

    public AudioEffect? LeftFootEffect;
    public AudioEffect? RightFootEffect;
    public FootstepSetup FootstepSetup = new();
    public float DefaultDelay = 0.03f;
    public float MinFootstepTime = 0.2f;
    /// <summary>
    /// Two heights keep a foot from chattering: it lands below CheckDistanceDown and counts as
    /// raised again above CheckDistanceUp. At 0.07, between the defaults, it keeps its state.
    /// </summary>
    public float CheckDistanceUp = 0.1f;
    public float CheckDistanceDown = 0.05f;
    public float MaxStepCorrectionTime = 0.7f;
    public float MinSpeed = 0.1f;
    public float RunSpeedTreshold = 2;
    public int HitMask = ObjectLayerMask.Solid;

    readonly FootData _left = new();
    readonly FootData _right = new();
    float _lastStepTime;
    KCC? _kcc;

    /// <summary>Steps played so far (for tests and diagnostics).</summary>
    public int Steps { get; private set; }

    protected override void OnCreate()
    {
        _kcc = GetComponent<KCC>();
        _left.Transform = Entity.Find(AgentRig.FromRoot(AgentRig.LeftFoot))?.Transform;
        _right.Transform = Entity.Find(AgentRig.FromRoot(AgentRig.RightFoot))?.Transform;
        _left.Effect = LeftFootEffect;
        _right.Effect = RightFootEffect;
    }

    /// <summary>Called by the agent in each render step.</summary>
    public void PlayFootsteps()
    {
        if (_kcc is null)
            return;
        var dt = Time.DeltaTime;
        _left.Cooldown -= dt;
        _right.Cooldown -= dt;
        var data = _kcc.FixedData;
        if (!data.IsGrounded)
        {
            // In the air both feet count as raised, so the landing can sound a step from either.
            _left.IsUp = _right.IsUp = true;
            return;
        }
        var speed = new Vector2(data.RealVelocity.X, data.RealVelocity.Z).Length();
        if (speed < MinSpeed)
            return;
        var t = Time.Now - _lastStepTime;
        CheckFoot(_left, t, speed);
        CheckFoot(_right, t, speed);
    }

    void CheckFoot(FootData foot, float t, float speed)
    {
        // The cooldown holds back only a raised foot; one that is down may still lift.
        if (foot.Transform is null || (foot.IsUp && foot.Cooldown > 0))
            return;
        // Height above the agent's origin, not above the ground under the foot.
        var h = foot.Transform.Position.Y - Transform.Position.Y;
        if (foot.IsUp && h < CheckDistanceDown)
        {
            var tag = 0u;
            // The ray starts 1 above the foot and runs 1.5 down, so it finds ground up to 0.5
            // below it. Without a hit the tag stays 0, which selects the fallback sound.
            if (
                Entity.World?.Physics is { } physics
                && physics.Raycast(
                    foot.Transform.Position + Vector3.UnitY,
                    -Vector3.UnitY,
                    out var hit,
                    1.5f,
                    HitMask,
                    QueryTriggerInteraction.Collide
                )
            )
                tag = FootstepSetup.HashOf(hit.Collider.Entity.Tag);
            var sound = FootstepSetup.GetSound(tag, speed > RunSpeedTreshold);
            if (sound != foot.SetupSource)
            {
                foot.Setup.CopyFrom(sound);
                foot.SetupSource = sound;
            }
            // Half the time since this foot's last step, the point where the other foot's step
            // would sit evenly. After 0.6 s the cooldown is -0.4, so half is 0.3; if the last step
            // was 0.2 s ago, the delay is (0.3 - 0.2) * 0.75 = 0.075 s. Longer pauses use
            // DefaultDelay.
            var half = (MinFootstepTime - foot.Cooldown) * 0.5f;
            var delay = t < MaxStepCorrectionTime && half < MaxStepCorrectionTime ? (half - t) * 0.75f : DefaultDelay;
            foot.Setup.Delay = delay;
            if (foot.Effect is { } effect)
            {
                effect.Play(foot.Setup, EForceBehaviour.ForceAny);
                // Both feet's effects get the same last clip index, so the next foot starts from
                // what this one played.
                if (_left.Effect is { } l)
                    l.LastPlayedClipIndex = effect.LastPlayedClipIndex;
                if (_right.Effect is { } r)
                    r.LastPlayedClipIndex = effect.LastPlayedClipIndex;
            }
            foot.IsUp = false;
            foot.Cooldown = MinFootstepTime;
            // Counts from when the sound is due, not from when the foot landed.
            _lastStepTime = Time.Now + delay;
            Steps++;
        }
        else if (!foot.IsUp && h > CheckDistanceUp)
            foot.IsUp = true;
    }
}
