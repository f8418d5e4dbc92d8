namespace Tellimo.Modules.Animation;

/// <summary>How a pipeline of the controller thins its graph evaluations.</summary>
public enum EEvaluationMode
{
    /// <summary>Never evaluate.</summary>
    None = 0,

    /// <summary>Every tick or frame.</summary>
    Full = 1,

    /// <summary>By elapsed time.</summary>
    Periodic = 2,

    /// <summary>One tick or frame in every <c>Frames</c>.</summary>
    Interlaced = 3,
}

/// <summary>Which pipeline an evaluation setting belongs to.</summary>
public enum EEvaluationTarget
{
    None = 0,
    FixedUpdate = 1,
    RenderUpdate = 2,
}

public enum EAnimationLogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
