/*
 * Runs the controller's two pipelines, one per simulation tick and one per rendered frame, and
 * decides which of those evaluate the animation graph. They start from the network callbacks, or
 * from the Manual methods when _hasManualUpdate is set. A tick advances the layers even when it
 * skips evaluation, whereas a skipped frame does no interpolation either. Both store their step in
 * _deltaTime and finish in Evaluate.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Animation;

public partial class AnimationController
{
    /// <summary>How one pipeline thins its evaluations.</summary>
    public sealed class EvaluationSettings
    {
        public EEvaluationMode Mode = EEvaluationMode.Full;

        /// <summary>Interlacing period in ticks or frames.</summary>
        public int Frames;

        /// <summary>Which tick or frame of the period evaluates.</summary>
        public int Seed;

        /// <summary>Seconds between periodic evaluations.</summary>
        public float Period;

        /// <summary>Tick target: a fixed phase added to the simulation time. Render target: time gathered since the last evaluation.</summary>
        public float Offset;

        public void Reset()
        {
            Mode = EEvaluationMode.Full;
            Frames = 0;
            Seed = 0;
            Period = 0;
            Offset = 0;
        }
    }

    public EvaluationSettings FixedEvaluationSettings => _fixedEvaluationSettings;

    public EvaluationSettings RenderEvaluationSettings => _renderEvaluationSettings;

    /// <summary>
    /// Throws for None, so callers deal with that target before coming here.
    /// </summary>
    EvaluationSettings SettingsOf(EEvaluationTarget target) =>
        target switch
        {
            EEvaluationTarget.FixedUpdate => _fixedEvaluationSettings,
            EEvaluationTarget.RenderUpdate => _renderEvaluationSettings,
            _ => throw new NotImplementedException(string.Format("{0}", target)),
        };

    public EEvaluationMode GetEvaluationMode(EEvaluationTarget target) =>
        target == EEvaluationTarget.None ? EEvaluationMode.None : SettingsOf(target).Mode;

    /// <summary>
    /// Changes the mode alone; Frames, Seed, Period and Offset keep their values. A target of None
    /// is ignored here, while the two setters below throw for it.
    /// </summary>
    public void SetEvaluationMode(EEvaluationTarget target, EEvaluationMode mode)
    {
        if (target == EEvaluationTarget.None)
            return;
        if (mode == EEvaluationMode.Periodic)
            throw new NotSupportedException("Parameters required, please use AnimationController.SetPeriodicEvaluation()");
        if (mode == EEvaluationMode.Interlaced)
            throw new NotSupportedException("Parameters required, please use AnimationController.SetInterlacedEvaluation()");
        SettingsOf(target).Mode = mode;
    }

    /// <summary>One tick or frame in <paramref name="frames"/> evaluates: the one whose number modulo frames is the seed.</summary>
    public void SetInterlacedEvaluation(EEvaluationTarget target, int frames, int seed)
    {
        // Zero is accepted: like 1, it evaluates on each tick or frame, because both pipelines
        // thin only from 2 up. A seed of 7 with 3 frames is stored as 1 and matches ticks 1, 4, 7.
        if (frames < 0)
            throw new ArgumentException("frames");
        if (target == EEvaluationTarget.None)
            throw new NotImplementedException(string.Format("{0}", target));
        var s = SettingsOf(target);
        s.Mode = EEvaluationMode.Interlaced;
        s.Frames = frames;
        // The remainder keeps the sign of the seed, so a negative seed never evaluates.
        s.Seed = frames == 0 ? seed : seed % frames;
    }

    public void SetPeriodicEvaluation(EEvaluationTarget target, float period, bool setInitialOffset = false, float initialOffset = 0)
    {
        // Written as a negation so that NaN is refused too.
        if (!(period > 0))
            throw new ArgumentException("period");
        if (setInitialOffset && initialOffset < 0)
            throw new ArgumentException("initialOffset");
        if (target == EEvaluationTarget.None)
            throw new NotImplementedException(string.Format("{0}", target));
        var s = SettingsOf(target);
        s.Period = period;
        s.Mode = EEvaluationMode.Periodic;
        // Without setInitialOffset the previous Offset stays, including time the render pipeline
        // has already gathered.
        if (setInitialOffset)
            s.Offset = initialOffset;
    }

    /// <summary>
    /// Does nothing before spawning, and throws if the controller is driven by the network
    /// callbacks, which would otherwise tick it twice.
    /// </summary>
    public void ManualFixedUpdate()
    {
        if (!_isSpawned)
            return;
        if (!_hasManualUpdate)
            throw new InvalidOperationException("Manual update is not set!");
        FixedUpdatePipeline();
    }

    public void ManualRenderUpdate()
    {
        if (!_isSpawned)
            return;
        if (!_hasManualUpdate)
            throw new InvalidOperationException("Manual update is not set!");
        RenderUpdatePipeline();
    }

    public override void FixedUpdateNetwork()
    {
        if (!_hasManualUpdate && _isSpawned)
            FixedUpdatePipeline();
    }

    public override void Render()
    {
        if (!_hasManualUpdate && _isSpawned)
            RenderUpdatePipeline();
    }

    void FixedUpdatePipeline()
    {
        var runner = Runner!;
        if (runner.Stage == SimulationStage.None)
            throw new InvalidOperationException();
        _deltaTime = runner.DeltaTime;
        var evaluates = ShouldEvaluateTick(runner);
        // Lets code run by the layers and OnFixedUpdate know whether this tick will be evaluated.
        // The finally block sets it back to true even when a hook throws, so a skipped tick does
        // not leave it false.
        _posesThisTick = evaluates;
        try
        {
            TickLayers();
            OnFixedUpdate();
        }
        finally
        {
            _posesThisTick = true;
        }
        if (evaluates)
            Evaluate(interpolated: false);
    }

    void TickLayers()
    {
        var layers = LayerArray;
        var ticks = _layerTicks;
        for (var i = 0; i < layers.Length; i++)
        {
            // A reference into the array, not a copy: a kind changed by a state's hook during
            // TickStates is seen by the check after it, and the assignments below are stored.
            ref var tick = ref ticks[i];
            if (tick.Kind == ELayerTick.None)
                continue;
            if (tick.Kind == ELayerTick.StatesOnly)
            {
                var states = _statesByNumber.AsSpan(tick.FirstState, tick.StateCount);
                var resting = RestingStates.AsSpan(tick.FirstState, tick.StateCount);
                AnimationState.TickStates(states, resting);
                // Unless a state's own hook changed the layer meanwhile, it is left alone once all its states rest.
                if (tick.Kind == ELayerTick.StatesOnly && !resting.Contains(false))
                    tick.Kind = ELayerTick.None;
                continue;
            }
            layers[i].FixedUpdate();
            // Asked again after each full update, since the layer may now need less work on the
            // next tick.
            tick.Kind = layers[i].TickKind();
        }
    }

    bool ShouldEvaluateTick(NetworkRunner runner)
    {
        var s = _fixedEvaluationSettings;
        if (s.Mode == EEvaluationMode.None)
            return false;
        if (!_evaluateOnResimulation && runner.IsResimulation)
            return false;
        // With a period of 0.1 and a tick of 0.02, Periodic passes when the shifted time is at
        // most 0.02 past a multiple of 0.1. It depends on simulation time, not on a counter, so a
        // resimulated tick gets the same answer. Interlaced counts a runner that is not running as
        // tick 0.
        return s.Mode switch
        {
            EEvaluationMode.Periodic => (runner.SimulationTime + s.Offset) % s.Period <= runner.DeltaTime,
            EEvaluationMode.Interlaced => s.Frames < 2 || s.Seed == (runner.IsRunning ? runner.Tick : 0) % s.Frames,
            _ => true,
        };
    }

    void RenderUpdatePipeline()
    {
        if (Runner!.Stage != SimulationStage.None)
            throw new InvalidOperationException();
        var frameTime = Time.DeltaTime;
        _deltaTime = frameTime;
        var s = _renderEvaluationSettings;
        switch (s.Mode)
        {
            case EEvaluationMode.None:
                return;
            case EEvaluationMode.Periodic:
                // With a period of 0.1 and frames of 0.03, the fourth frame reaches 0.12 and
                // evaluates, carrying 0.02 over. A frame of 0.25 still evaluates once, since the
                // remainder drops whole periods.
                s.Offset += frameTime;
                if (s.Offset <= s.Period)
                    return;
                s.Offset %= s.Period;
                break;
            case EEvaluationMode.Interlaced:
                if (s.Frames >= 2 && s.Seed != Time.Frame % s.Frames)
                    return;
                break;
        }
        // Properties come first, then layers, then the hook, so each step can read what the
        // earlier ones interpolated before the graph is evaluated.
        InterpolateProperties();
        foreach (var layer in LayerArray)
            layer.Interpolate();
        OnInterpolate();
        Evaluate(interpolated: true);
    }

    void Evaluate(bool interpolated)
    {
        // Deferred poses and input weights must be in place before the graph is evaluated, and
        // OnEvaluate runs on its result. The graph gets a step of 0, so this call does not advance
        // time.
        ApplyDeferredPoses();
        foreach (var layer in LayerArray)
            layer.SetPlayableInputWeights(interpolated);
        _graph!.Evaluate(0);
        OnEvaluate();
    }
}
