/*
 * Logs callbacks as they arrive, so the order of the lines shows the order of the calls. Engine
 * callbacks pass a bare label to Write, while network callbacks first collect the runner's stage
 * and tick flags through Common. Write puts the label in front of the extras and hands the array
 * to KCCUtility.Log at Info level. Spawned does more than log: it tags the entity's name with this
 * peer's role and sets whether a proxy is simulated.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>Writes one log line for every engine and framework callback its object receives, to read their order per peer.</summary>
public sealed class CallbackLogger : NetworkBehaviour
{
    public const string PREFIX = "";
    public const string POSTFIX = "";

    /// <summary>
    /// Read only in Spawned and only for a proxy, so a change made afterwards has no effect until
    /// another spawn.
    /// </summary>
    public bool _enableProxySimulation = true;

    void Write(string label, params object?[] extra)
    {
        var messages = new object?[extra.Length + 1];
        messages[0] = PREFIX + label + POSTFIX;
        extra.CopyTo(messages, 1);
        KCCUtility.Log(this, null, EKCCLogType.Info, messages);
    }

    /// <summary>
    /// Puts the three runner values ahead of the caller's extras. Without a runner the result is
    /// still complete: the stage reads "0" and both flags read False. A stage other than Forward or
    /// Resimulate also reads "0".
    /// </summary>
    object?[] Common(params object?[] more)
    {
        var r = Runner;
        var stage = r?.Stage switch
        {
            SimulationStage.Forward => "Forward",
            SimulationStage.Resimulate => "Resimulate",
            _ => "0",
        };
        var list = new List<object?>
        {
            $"Stage={stage}",
            $"IsResimulation={r?.IsResimulation ?? false}",
            $"IsLastTick={r?.IsLastTick ?? false}",
        };
        list.AddRange(more);
        return [.. list];
    }

    /// <summary>
    /// These four engine callbacks are logged under labels that differ from the method names, so
    /// search the log for "Awake" rather than "OnCreate". They skip Common and carry no runner
    /// values.
    /// </summary>
    protected override void OnCreate() => Write("Awake");

    protected override void OnStart() => Write("Start");

    protected override void OnUpdate() => Write("Update");

    protected override void OnLateUpdate() => Write("LateUpdate");

    /// <summary>
    /// The suffixes add up, so an entity "A" with both state and input authority becomes "A|S|I".
    /// Renaming comes before Write, so the name already carries its tags when the line is logged.
    /// </summary>
    public override void Spawned()
    {
        if (HasStateAuthority)
            Entity.Name += "|S";
        if (HasInputAuthority)
            Entity.Name += "|I";
        if (IsProxy)
        {
            Entity.Name += "|P";
            Object!.SetIsSimulated(_enableProxySimulation);
        }
        Write("Spawned", Common($"HasStateAuthority={HasStateAuthority}", $"HasInputAuthority={HasInputAuthority}"));
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => Write("Despawned", Common($"hasState={hasState}"));

    public override void FixedUpdateNetwork() => Write("FixedUpdateNetwork", Common());

    public override void Render() => Write("Render", Common());

    public override void AfterSpawned() => Write("AfterSpawned", Common());

    public override void BeforeUpdate() => Write("BeforeUpdate", Common());

    public override void BeforeAllTicks(bool resimulation, int tickCount) =>
        Write("BeforeAllTicks", Common($"resimulation={resimulation}", $"tickCount={tickCount}"));

    public override void BeforeTick() => Write("BeforeTick", Common());

    public override void AfterTick() => Write("AfterTick", Common());

    public override void AfterAllTicks(bool resimulation, int tickCount) =>
        Write("AfterAllTicks", Common($"resimulation={resimulation}", $"tickCount={tickCount}"));

    public override void AfterRender() => Write("AfterRender", Common());

    public override void AfterUpdate() => Write("AfterUpdate", Common());

    public override void BeforeCopyPreviousState() => Write("BeforeCopyPreviousState", Common());

    /// <summary>
    /// With no runner the tick is null and prints as nothing after the colon.
    /// </summary>
    public override void BeforeClientPredictionReset() =>
        Write("BeforeClientPredictionReset", Common($"LatestServerTick:{Runner?.LatestServerTick}"));

    public override void AfterClientPredictionReset() =>
        Write("AfterClientPredictionReset", Common($"LatestServerTick:{Runner?.LatestServerTick}"));
}
