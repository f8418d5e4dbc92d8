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

/// <summary>What a tick has to do to a layer that stays as it is.</summary>
enum ELayerTick : byte
{
    /// <summary>Everything: the layer changed, fades, or has a tick of a game's own (the start of every layer).</summary>
    Full = 0,

    /// <summary>Only the ticks of its states that are not at rest: it holds its weight.</summary>
    StatesOnly = 1,

    /// <summary>Nothing: it is silent, or holds its weight with every state at rest.</summary>
    None = 2,
}
