using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>A moving object that carries controllers standing on it; its processor implements this.</summary>
public interface IPlatform
{
    NetworkObject Object { get; }

    /// <summary>
    /// Where the platform stood during the moves of the tick before the current one, for a platform that knows (one
    /// that moves as a function of time). A controller found touching it was touching it there, so its place on the
    /// platform is measured against that pose and the tick it is found in carries it by the platform's whole motion.
    /// Measured against where the platform is now, a rider of a platform going down would start each contact a
    /// tick's travel above the deck, and beyond the ground's reach at speed. False: only the pose it has now is known.
    /// </summary>
    bool TryGetPreviousTickPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }
}

/// <summary>Told when a platform has moved the controller.</summary>
public interface IPlatformListener
{
    void OnTransform(KCC kcc, KCCData data, Vector3 positionDelta, Quaternion rotationDelta);
}
