using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The kick of a shot, per way of carrying a pair of clips: the held pose (2m) and the shot (2m+1), weighed by
/// <see cref="AnimationPower"/>; the pose is held at the shot's time.
/// </summary>
public sealed class ShootState : MultiClipState
{
    public float AnimationPower = 1;

    Weapons? _weapons;

    protected override void OnInitialize() => _weapons = Controller.GetComponent<Weapons>();

    int Pose => 2 * CarrySets.Of((_weapons ??= Controller.GetComponent<Weapons>())?.CurrentWeaponSlot ?? 0);

    protected override int GetClipID() => Math.Min(Pose + 1, Nodes.Length - 1);

    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        Weigh(AnimationTime);
    }

    protected override void OnInterpolate()
    {
        base.OnInterpolate();
        Weigh(InterpolatedAnimationTime);
    }

    void Weigh(float time)
    {
        var pose = Pose;
        if (pose + 1 >= Nodes.Length)
            return;
        Mixer.SetInputWeight(pose, 1 - AnimationPower);
        Mixer.SetInputWeight(pose + 1, AnimationPower);
        Nodes[pose].PlayableClip!.Time = time;
    }
}
