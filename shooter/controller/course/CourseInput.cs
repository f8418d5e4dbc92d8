using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>One tick of a player's input on the course: move axes, look change in degrees, buttons.</summary>
public struct CourseInput : INetworkInputChecks
{
    public const int JumpButton = 1;
    public const int AimButton = 2;

    /// <summary>Strafe (x) and forward (y), each in [-1, 1].</summary>
    public Vector2 Move;

    /// <summary>Pitch and yaw change of this tick, degrees.</summary>
    public Vector2 Look;

    public int Buttons;

    public readonly bool Jump => (Buttons & JumpButton) != 0;

    public readonly bool Aim => (Buttons & AimButton) != 0;

    /// <summary>A look change that is not finite would hang or poison the yaw; such input is dropped where received.</summary>
    public readonly bool IsValid() => Rpc.Finite(Move) && Rpc.Finite(Look) && Move.LengthSquared() <= 2.0001f;
}
