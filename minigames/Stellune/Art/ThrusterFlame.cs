using System.Numerics;
using Tellimo.Engine;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>The thruster's flame: long and bright while the button is held, a flicker of a pilot light otherwise.</summary>
public sealed class ThrusterFlame : Component
{
    public ZQ_PlayerMovement? movement;
    public Transform? flame;

    float length = 0.3f;
    float phase;

    protected override void OnUpdate()
    {
        if (flame is null)
            return;
        var held = movement is { IsInputHeld: true } && ZQ_GameManager.TryGet(out var g) && g.acceptInputs;
        var target = held ? 1f : 0.28f;
        length += (target - length) * Math.Clamp(Time.DeltaTime * 14, 0, 1);
        phase += Time.DeltaTime * 37;
        var flicker = 1 + 0.12f * MathF.Sin(phase) + 0.07f * MathF.Sin(phase * 2.3f);
        flame.LocalScale = new Vector3(length * flicker, 0.75f + 0.25f * length, 1);
    }
}
