/*
 * Holds the controller's tunable values as plain mutable fields whose initialisers are the
 * defaults. CopyFromOther overwrites all of the instance fields, which lets one instance act as a
 * snapshot of another and later be copied back. Nothing is validated on assignment or on copy, so
 * values arrive exactly as they were set.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller;

/// <summary>The controller's settings, set on its template; <see cref="KCC"/> keeps a spawn-time copy and restores it at despawn.</summary>
public sealed class KCCSettings
{
    /// <summary>Depth limit of stages started inside stages.</summary>
    public const int MaxNestedStages = 32;

    /// <summary>A move shorter than this (seconds) is extrapolated rather than simulated.</summary>
    public const float ExtrapolationDeltaTimeThreshold = 0.00005f;

    public EKCCShape Shape = EKCCShape.Capsule;
    public bool IsTrigger;
    public float Radius = 0.35f;
    public float Height = 1.8f;
    public float Extent = 0.035f;
    public int ColliderLayer;
    public int CollisionLayerMask = 1;
    /// <summary>
    /// All is -1, which has every bit set, so Has returns true for each feature, including one
    /// added later under a new bit number.
    /// </summary>
    public EKCCFeatures Features = EKCCFeatures.All;
    public EKCCAuthorityBehavior InputAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_InterpolateRender;
    public EKCCAuthorityBehavior StateAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_InterpolateRender;
    public EKCCInterpolationMode ProxyInterpolationMode = EKCCInterpolationMode.Full;
    public bool ForcePredictedLookRotation;
    public bool AllowClientTeleports;

    /// <summary>Processors, processor providers or entities carrying one; added as local processors at spawn.</summary>
    public object?[]? Processors;

    public int MaxPenetrationSteps = 8;
    public float CCDRadiusMultiplier = 0.75f;
    public Vector2 AntiJitterDistance = new(0.025f, 0.01f);
    public float PredictionCorrectionSpeed = 30;
    public int NetworkedInteractions = 8;
    public bool CompressNetworkPosition;
    public bool ForceSingleOverlapQuery;
    public bool SuppressConvexMeshColliders;

    /// <summary>
    /// Copies field by field, so a new setting must also be added here; otherwise the snapshot
    /// keeps its default and a restore writes that default back. A null argument throws at the
    /// first read, before anything is changed.
    /// </summary>
    public void CopyFromOther(KCCSettings other)
    {
        Shape = other.Shape;
        IsTrigger = other.IsTrigger;
        Radius = other.Radius;
        Height = other.Height;
        Extent = other.Extent;
        ColliderLayer = other.ColliderLayer;
        CollisionLayerMask = other.CollisionLayerMask;
        Features = other.Features;
        InputAuthorityBehavior = other.InputAuthorityBehavior;
        StateAuthorityBehavior = other.StateAuthorityBehavior;
        ProxyInterpolationMode = other.ProxyInterpolationMode;
        ForcePredictedLookRotation = other.ForcePredictedLookRotation;
        AllowClientTeleports = other.AllowClientTeleports;
        // The array is cloned so that replacing an element in one instance doesn't alter the
        // other; the elements themselves stay shared. An empty array becomes null, so readers of a
        // copy meet either null or at least one slot.
        Processors = other.Processors is { Length: > 0 } p ? (object?[])p.Clone() : null;
        MaxPenetrationSteps = other.MaxPenetrationSteps;
        CCDRadiusMultiplier = other.CCDRadiusMultiplier;
        AntiJitterDistance = other.AntiJitterDistance;
        PredictionCorrectionSpeed = other.PredictionCorrectionSpeed;
        NetworkedInteractions = other.NetworkedInteractions;
        CompressNetworkPosition = other.CompressNetworkPosition;
        ForceSingleOverlapQuery = other.ForceSingleOverlapQuery;
        SuppressConvexMeshColliders = other.SuppressConvexMeshColliders;
    }
}
