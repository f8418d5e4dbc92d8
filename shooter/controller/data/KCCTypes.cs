namespace Tellimo.Shooter.Controller;

public enum EKCCShape
{
    None = 0,
    Capsule = 1,
}

/// <summary>Bit numbers of <see cref="EKCCFeatures"/>.</summary>
public enum EKCCFeature
{
    None = 0,
    CCD = 1,
    AntiJitter = 2,
    PredictionCorrection = 3,
}

[Flags]
public enum EKCCFeatures
{
    None = 0,
    CCD = 1 << EKCCFeature.CCD,
    AntiJitter = 1 << EKCCFeature.AntiJitter,
    PredictionCorrection = 1 << EKCCFeature.PredictionCorrection,
    All = -1,
}

/// <summary>How the render frame treats a controller this peer simulates.</summary>
public enum EKCCAuthorityBehavior
{
    PredictFixed_InterpolateRender = 0,
    PredictFixed_PredictRender = 1,
}

/// <summary>How a proxy is brought to the render time.</summary>
public enum EKCCInterpolationMode
{
    /// <summary>Every networked property is interpolated, and the processors see the frame.</summary>
    Full = 0,

    /// <summary>Only position and look angles.</summary>
    Transform = 1,
}

public enum EColliderType
{
    None = 0,
    Sphere = 1,
    Capsule = 2,
    Box = 3,
    Mesh = 4,
    Terrain = 5,
}

[Flags]
public enum ECollisionType
{
    None = 0,
    Ground = 1,
    Slope = 2,
    Wall = 4,
    Hang = 8,
    Top = 16,
    Trigger = 32,
}

public enum EKCCHitsOverlapQuery
{
    /// <summary>Reuse the base overlap when every hit lies within the extent, else query afresh.</summary>
    Default = 0,
    Reuse = 1,
    New = 2,
}

public enum EKCCLogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public enum EKCCTrace
{
    None = 0,
    Stage = 1,
    Processor = 2,
}

public static class KCCTypesExtensions
{
    public static bool Has(this EKCCFeatures features, EKCCFeature feature) => ((int)features & (1 << (int)feature)) != 0;
}
