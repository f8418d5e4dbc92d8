using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// An agent's flash blindness: a flashbang sets it on the state authority; it holds for a delay and then eases to
/// nothing; every peer reads the networked value (the HUD draws it as a white-out).
/// </summary>
public sealed partial class AgentSenses : NetworkBehaviour
{
    /// <summary>How the blindness fades from its start value (0) to nothing (1).</summary>
    public Func<float, float> EyesFlashFalloff = t => t;

    [Networked]
    public partial float EyesFlashValue { get; private set; }

    float _startValue;
    int _startTick;
    int _endTick;

    public override void Spawned()
    {
        if (HasStateAuthority)
            EyesFlashValue = 0;
        _startValue = 0;
        _startTick = _endTick = 0;
    }

    /// <summary>Blinds at <paramref name="value"/>: held for the delay (cut to leave 0.1 s of fade), then gone over <paramref name="duration"/>.</summary>
    public void SetEyesFlash(float value, float duration, float falloffDelay)
    {
        if (!HasStateAuthority)
            return;
        var runner = Runner!;
        var dt = runner.DeltaTime;
        _startTick = runner.Tick + (int)(MathF.Min(falloffDelay, duration - 0.1f) / dt);
        _endTick = _startTick + (int)(duration / dt);
        _startValue = value;
        EyesFlashValue = value;
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || EyesFlashValue <= 0)
            return;
        var tick = Runner!.Tick;
        if (tick >= Math.Max(0, _endTick))
        {
            EyesFlashValue = 0;
            return;
        }
        var p = tick <= _startTick ? 0 : (tick - _startTick) / (float)(_endTick - _startTick);
        var e = Math.Clamp(EyesFlashFalloff(p), 0, 1);
        EyesFlashValue = _startValue * (1 - e);
    }
}
