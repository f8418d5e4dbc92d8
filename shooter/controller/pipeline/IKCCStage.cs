namespace Tellimo.Shooter.Controller;

/// <summary>Marker shared by every stage interface.</summary>
public interface IKCCStage;

/// <summary>A processor takes part in the stage run with <typeparamref name="TStageObject"/> by implementing this.</summary>
public interface IKCCStage<TStageObject> : IKCCStage
{
    float GetPriority(KCC kcc) => 0;

    void Execute(TStageObject stage, KCC kcc, KCCData data);
}

/// <summary>A stage object that wants a call before the processors.</summary>
public interface IBeforeStage
{
    void BeforeStage(KCC kcc, KCCData data);
}

/// <summary>A stage object that wants a call after the processors and post-processes.</summary>
public interface IAfterStage
{
    void AfterStage(KCC kcc, KCCData data);
}

public interface IBeginMove : IKCCStage<BeginMove>;

public interface IPrepareData : IKCCStage<PrepareData>;

public interface IAfterMoveStep : IKCCStage<AfterMoveStep>;

public interface IEndMove : IKCCStage<EndMove>;

/// <summary>A built-in stage object whose own part does nothing, so that a run without processors can be passed over.</summary>
internal interface IKCCInertStage;

/// <summary>Start of a predicted move: processors may switch features for this move only.</summary>
public sealed class BeginMove : IBeginMove, IKCCInertStage
{
    public void Execute(BeginMove stage, KCC kcc, KCCData data) { }
}

/// <summary>Before the displacement is computed: the velocity model runs here.</summary>
public sealed class PrepareData : IPrepareData, IKCCInertStage
{
    public void Execute(PrepareData stage, KCC kcc, KCCData data) { }
}

/// <summary>End of a predicted move, after the collision sub-steps.</summary>
public sealed class EndMove : IEndMove, IKCCInertStage
{
    public void Execute(EndMove stage, KCC kcc, KCCData data) { }
}

/// <summary>After every collision sub-step, with the sub-step's overlap; processors may ask for fresh hits.</summary>
public sealed class AfterMoveStep : IAfterMoveStep, IBeforeStage, IAfterStage
{
    /// <summary>The sub-step's overlap, as the depenetration left it.</summary>
    public KCCOverlapInfo OverlapInfo { get; private set; } = new(64);

    /// <summary>
    /// Takes the controller's fresh overlap as this step's and hands back the last step's record for the next query to
    /// fill: the result changes hands rather than being copied.
    /// </summary>
    internal KCCOverlapInfo TakeOverlap(KCCOverlapInfo fresh)
    {
        var last = OverlapInfo;
        OverlapInfo = fresh;
        return last;
    }

    bool _updateHitsRequested;
    EKCCHitsOverlapQuery _updateHitsOverlapQuery;

    public void Execute(AfterMoveStep stage, KCC kcc, KCCData data) { }

    public void BeforeStage(KCC kcc, KCCData data)
    {
        _updateHitsRequested = false;
        _updateHitsOverlapQuery = EKCCHitsOverlapQuery.Default;
    }

    /// <summary>One forcing request in a stage makes the update use a new query.</summary>
    public void RequestUpdateHits(bool forceNewOverlapQuery)
    {
        _updateHitsRequested = true;
        if (forceNewOverlapQuery)
            _updateHitsOverlapQuery = EKCCHitsOverlapQuery.New;
    }

    public void AfterStage(KCC kcc, KCCData data)
    {
        if (_updateHitsRequested)
            kcc.UpdateHits(data, OverlapInfo, _updateHitsOverlapQuery);
    }
}

/// <summary>The type identities of the built-in stages, read once.</summary>
public static class KCCTypes
{
    public static readonly Type IBeginMove = typeof(IBeginMove);
    public static readonly Type BeginMove = typeof(BeginMove);
    public static readonly Type IPrepareData = typeof(IPrepareData);
    public static readonly Type PrepareData = typeof(PrepareData);
    public static readonly Type IAfterMoveStep = typeof(IAfterMoveStep);
    public static readonly Type AfterMoveStep = typeof(AfterMoveStep);
    public static readonly Type IEndMove = typeof(IEndMove);
    public static readonly Type EndMove = typeof(EndMove);
}
