using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The feet stepping round while the body turns on the spot. Per way of carrying three clips: the still legs (3m),
/// a step cycle turning left (3m+1) and one turning right (3m+2). Each tick's turn of the look adds to the remaining
/// turn, which drains over time and sets how fast the steps go.
/// </summary>
public sealed class TurnState : AnimationState
{
    public ClipNode[] Nodes = [];
    public float BlendSpeed = 1;
    public float TurnSpeed = 1;
    public float AnimationPower = 1;
    public float MaxAnimationSpeed = 1;

    [AnimationProperty(nameof(InterpolateAnimationTime))]
    float _animationTime;

    [AnimationProperty(nameof(InterpolateRemainingTime))]
    float _remainingTime;

    float _interpolatedAnimationTime;
    float _interpolatedRemainingTime;
    MixerPlayable? _mixer;
    Weapons? _weapons;

    public float AnimationTime => _animationTime;
    public float RemainingTime => _remainingTime;
    public float InterpolatedAnimationTime => _interpolatedAnimationTime;
    public float InterpolatedRemainingTime => _interpolatedRemainingTime;

    void InterpolateAnimationTime(ref AnimationInterpolationInfo info) =>
        _interpolatedAnimationTime = AnimationUtility.InterpolateTime(info.FromFloat(), info.ToFloat(), 1, info.Alpha);

    void InterpolateRemainingTime(ref AnimationInterpolationInfo info) =>
        _interpolatedRemainingTime = info.FromFloat() + (info.ToFloat() - info.FromFloat()) * info.Alpha;

    protected override void OnInitialize() => _weapons = Controller.GetComponent<Weapons>();

    protected override void CreatePlayable()
    {
        // This body's own nodes: the template's hold the template's playables.
        Nodes = Array.ConvertAll(Nodes, n => n.Copy());
        _mixer = ClipMixers.Create(Controller.Graph, Nodes);
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound() => ClipMixers.Rewound(Nodes);

    /// <summary>Adds a turn of the look, in degrees; one against turning still pending the other way waits until that has run out.</summary>
    public void Refresh(float angle)
    {
        var r = _remainingTime;
        if (angle < 0 && r <= 0)
            r = Math.Clamp(r + angle * TurnSpeed, -MaxAnimationSpeed, 0);
        else if (angle > 0 && r >= 0)
            r = Math.Clamp(r + angle * TurnSpeed, 0, MaxAnimationSpeed);
        _remainingTime = r;
    }

    int BaseClip => 3 * CarrySets.Of((_weapons ??= Controller.GetComponent<Weapons>())?.CurrentWeaponSlot ?? 0);

    protected override void OnFixedUpdate()
    {
        var b = BaseClip;
        if (b + 2 >= Nodes.Length)
            return;
        var old = _remainingTime;
        var turn = old > 0 ? b + 2 : b + 1;
        var dt = Controller.DeltaTime;
        var step = MathF.Max(MathF.Abs(old), 0.5f) * dt * BlendSpeed;
        var r = old > 0 ? MathF.Max(0, old - step) : MathF.Min(0, old + step);
        _remainingTime = Math.Clamp(r, -MaxAnimationSpeed, MaxAnimationSpeed);
        var node = Nodes[turn];
        var time = _animationTime + MathF.Abs(old) * dt * node.Speed / node.Length;
        if (time >= 1)
            time -= MathF.Truncate(time);
        _animationTime = time;
        if (PosesNow())
            Play(b, turn, _animationTime);
        else
            (_posedBase, _posedTurn, _posedTime) = (b, turn, _animationTime);
    }

    int _posedBase;
    int _posedTurn;
    float _posedTime;

    protected override void OnApplyPose() => Play(_posedBase, _posedTurn, _posedTime);

    protected override void OnInterpolate()
    {
        var b = BaseClip;
        if (b + 2 >= Nodes.Length)
            return;
        if (PosesNow())
            Play(b, _interpolatedRemainingTime > 0 ? b + 2 : b + 1, _interpolatedAnimationTime);
    }

    void Play(int baseClip, int turnClip, float time)
    {
        for (var i = 0; i < Nodes.Length; i++)
            _mixer!.SetInputWeight(i, 0);
        _mixer!.SetInputWeight(baseClip, 1 - AnimationPower);
        _mixer.SetInputWeight(turnClip, AnimationPower);
        Nodes[baseClip].PlayableClip!.Time = time * Nodes[baseClip].Length;
        Nodes[turnClip].PlayableClip!.Time = time * Nodes[turnClip].Length;
    }

    protected override void OnDeactivate() => _remainingTime = 0;

    protected override void OnSetDefaults() => _animationTime = 0;
}
