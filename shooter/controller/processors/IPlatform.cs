using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>A moving object that carries controllers standing on it; its processor implements this.</summary>
public interface IPlatform
{
    NetworkObject Object { get; }
}

/// <summary>Told when a platform has moved the controller.</summary>
public interface IPlatformListener
{
    void OnTransform(KCC kcc, KCCData data, Vector3 positionDelta, Quaternion rotationDelta);
}
