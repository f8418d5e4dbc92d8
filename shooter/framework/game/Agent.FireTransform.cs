using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>Where a throw leaves from with no grenade in hand to leave from: this far ahead of the camera.</summary>
    public const float ThrowReach = 0.8f;

    /// <summary>The fire transform's place each tick and each frame, so a tick can shoot from where the player saw it.</summary>
    readonly TransformSampler _fireSampler = new();

    /// <summary>
    /// Where shots leave from: the muzzle of the gun in hand, or for a throw a point ahead of the camera. With
    /// <paramref name="resolveRenderHistory"/>, on the peers that drive or own the agent, it comes from the history at
    /// the moment between ticks that the tick's input was gathered at, which is where the player saw it; without the
    /// samples for that, it is the fire transform of the moment.
    /// </summary>
    public TransformData GetFireTransform(bool resolveRenderHistory)
    {
        if (
            !resolveRenderHistory
            || !ResolvesRenderHistory
            || !_fireSampler.ResolveRenderPositionAndRotation(_kcc, _input.FixedInput.LocalAlpha, out var position, out var rotation)
        )
            (position, rotation) = FirePose();
        return new(position, Transform.InverseTransformPoint(position), rotation);
    }

    /// <summary>
    /// The fire transform's world position and rotation at this moment: the muzzle of the gun in hand; for a throw
    /// the grenade in the hand that throws it, facing along the look.
    /// </summary>
    (Vector3 Position, Quaternion Rotation) FirePose()
    {
        var weapon = CurrentWeapon as FirearmWeapon;
        if (weapon is { FireTransform: { } muzzle } and not ThrowableWeapon)
            return (muzzle.Position, muzzle.Rotation);
        var camera = GetCameraTransform(false);
        if (weapon is ThrowableWeapon { IsArmed: true, FireTransform: { } grenade })
            return (grenade.Position, camera.Rotation);
        return (camera.Position + camera.Forward * ThrowReach, camera.Rotation);
    }

    /// <summary>
    /// Files the fire transform of this tick (inside one) or of this frame (outside), where it will be looked up:
    /// reading the muzzle's world pose costs a walk down the arm, which a bot's agent or a proxy never needs.
    /// </summary>
    void SampleFireTransform()
    {
        if (!ResolvesRenderHistory)
            return;
        var (position, rotation) = FirePose();
        _fireSampler.Sample(_kcc, position, rotation);
    }

    /// <summary>
    /// Aims the tick's shot from the camera as the player saw it, from the history at the input's moment. A fresh
    /// press reaches the ticks one poll late, with the moment of the frame it was made in, so the history gives the
    /// look of that frame: the shot goes where the crosshair was when the button went down.
    /// </summary>
    void AimAsSeen()
    {
        var camera = GetCameraTransform(true);
        AimOrigin = camera.Position;
        AimDirection = camera.Forward;
    }

    /// <summary>
    /// Whether asking for a placement as the player saw it looks into the history: not on a peer that only draws
    /// the agent, nor for a bot, which has no screen and acts on the tick it is in.
    /// </summary>
    bool ResolvesRenderHistory => !IsProxy && Object!.InputAuthority is { IsBot: false } && !_input.IsBotAgent;
}
