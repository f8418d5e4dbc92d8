using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Turns what the player does, or what the bot decides, into one <see cref="GameplayInput"/> per tick. The peer with
/// input authority reads the devices once a frame and gathers the frames between the runner's polls, splitting the
/// look by time and holding a fresh press of fire, jump or the jetpack back to the next poll, so every tick gets
/// exactly its share. Before each tick every simulating peer takes the tick's record into the state; a player's
/// missing input repeats for a moment, then counts as nothing.
/// </summary>
[ExecutionPriority(-10)]
public sealed partial class AgentInput : NetworkBehaviour, UI.IContextBehaviour
{
    /// <summary>Presses a poll never sends in the frame they first appear in.</summary>
    static readonly EGameplayInputAction[] DeferredInputActions =
    [
        EGameplayInputAction.Attack,
        EGameplayInputAction.Jump,
        EGameplayInputAction.ToggleJetpack,
    ];

    /// <summary>Presses that record how the player saw the world, so the shot is judged against that moment.</summary>
    static readonly EGameplayInputAction[] InterpolationDataActions = [EGameplayInputAction.Attack];

    public float _grenadesCycleDuration = 2;
    public float _lookResponsivity = 0.02f;
    public float _maxRepeatTime = 0.25f;
    public bool _logMissingInputs;

    /// <summary>The tick's record; once the agent has processed it, the processed one. Only its owner receives it.</summary>
    [Networked]
    partial GameplayInput _fixedInput { get; set; }

    GameplayInput _renderInput;
    GameplayInput _previousRenderInput;
    GameplayInput _accumulatedInput;
    GameplayInput _previousFixedInput;
    GameplayInput _deferActionsInput;
    bool _useDeferActionsInput;
    bool _updateInterpolationData;
    Vector2 _partialMoveDirection;
    float _partialMoveDirectionSize;
    Vector2 _accumulatedMoveDirection;
    float _accumulatedMoveDirectionSize;
    readonly SmoothVector2 _smoothLookRotationDelta = new(256);
    float _repeatTime;
    int _missingInputsInRow;
    int _missingInputsTotal;
    int _logMissingInputFromTick;
    float _lastRenderAlpha;
    float _inputPollDeltaTime;
    long _lastInputPollFrame = -1;
    long _processInputFrame = -1;
    float _grenadesCyclingStartTime = float.NegativeInfinity;
    bool _isAiming;
    NetworkRunner? _subscribedRunner;

    Framework.Agent _agent = null!;

    /// <summary>
    /// The scene's context: the match's pool hands it over when it makes the agent, else it is found at spawn from the
    /// scene root. Scenes without one (tools, tests) may set it.
    /// </summary>
    public SceneContext? Context { get; set; }

    public GameplayInput FixedInput => _fixedInput;
    public GameplayInput PreviousFixedInput => _previousFixedInput;
    public GameplayInput RenderInput => _renderInput;
    public GameplayInput AccumulatedInput => _accumulatedInput;
    public int MissingInputsTotal => _missingInputsTotal;

    /// <summary>Look gathered since the last poll and not yet sent, in degrees (pitch, yaw): the frame shows it at once.</summary>
    public Vector2 PendingLook => _accumulatedInput.LookRotationDelta;

    public bool IsCyclingGrenades => Time.Now < _grenadesCyclingStartTime + _grenadesCycleDuration;

    bool InTick => Runner is { Stage: SimulationStage.Forward or SimulationStage.Resimulate };

    public bool HasActive(EGameplayInputAction action) => InTick ? _fixedInput.IsSet(action) : _renderInput.IsSet(action);

    public bool WasActivated(EGameplayInputAction action) =>
        InTick
            ? GameplayInputActionExtensions.WasActivated(action, _fixedInput, _previousFixedInput)
            : GameplayInputActionExtensions.WasActivated(action, _renderInput, _previousRenderInput);

    public bool WasDeactivated(EGameplayInputAction action) =>
        InTick
            ? GameplayInputActionExtensions.WasDeactivated(action, _fixedInput, _previousFixedInput)
            : GameplayInputActionExtensions.WasDeactivated(action, _renderInput, _previousRenderInput);

    public bool WasActivated(EGameplayInputAction action, in GameplayInput customInput) =>
        GameplayInputActionExtensions.WasActivated(action, customInput, InTick ? _previousFixedInput : _previousRenderInput);

    public bool WasDeactivated(EGameplayInputAction action, in GameplayInput customInput) =>
        GameplayInputActionExtensions.WasDeactivated(action, customInput, InTick ? _previousFixedInput : _previousRenderInput);

    public void SetFixedInput(in GameplayInput input, bool setPreviousInputs)
    {
        _fixedInput = input;
        if (!setPreviousInputs)
            return;
        _previousFixedInput = input;
        _previousRenderInput = input;
    }

    /// <summary>Rewrites the frame's record; with the flag also the reference that newly-pressed tests compare against.</summary>
    public void SetRenderInput(in GameplayInput input, bool setPreviousInput)
    {
        _renderInput = input;
        if (setPreviousInput)
            _previousRenderInput = input;
    }

    /// <summary>Rewrites what the coming ticks are handed; a bot's ticks take it as their record.</summary>
    public void SetAccumulatedInput(in GameplayInput input)
    {
        _accumulatedInput = input;
        if (IsBotAgent)
            _botFixedInput = input;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _agent = GetComponent<Framework.Agent>()!;
    }

    public override void Spawned()
    {
        _agent ??= GetComponent<Framework.Agent>()!;
        Context ??= Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
        ResetState();
        // The record is the owner's business; other peers never simulate this agent from it.
        ReplicateToAll(false);
        if (Object!.InputAuthority is { IsNone: false } owner)
            ReplicateTo(owner, true);
        _logMissingInputFromTick = Runner!.Tick + 5 * NetworkRunner.TickRate;
        if (HasInputAuthority)
        {
            Subscribe(Runner);
            Context?.Input?.RequestCursorVisibility(false, ECursorStateSource.Agent, force: true);
        }
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        Unsubscribe();
        ResetState();
        _mobileInputView = null;
        _gameplayInteractionsUI = null;
    }

    void Subscribe(NetworkRunner runner)
    {
        Unsubscribe();
        if (ApplicationSettings.IsStrippedBatch && ApplicationSettings.GenerateInput)
            runner.Input += GenerateInput;
        else
            runner.Input += OnInput;
        _subscribedRunner = runner;
    }

    void Unsubscribe()
    {
        if (_subscribedRunner is null)
            return;
        _subscribedRunner.Input -= OnInput;
        _subscribedRunner.Input -= GenerateInput;
        _subscribedRunner = null;
    }

    /// <summary>
    /// Drops the player's aim toggles, the mouse's and the touch controls': a weapon that comes to hand or goes
    /// away starts unaimed, as the body does when it dies.
    /// </summary>
    public void ResetAimState()
    {
        _isAiming = false;
        _renderInput.Aim = false;
        _mobileInputView?.ResetAimState();
    }

    void ResetState()
    {
        _renderInput = _previousRenderInput = _accumulatedInput = _previousFixedInput = _deferActionsInput = _botFixedInput = default;
        _useDeferActionsInput = _updateInterpolationData = false;
        _partialMoveDirection = _accumulatedMoveDirection = Vector2.Zero;
        _partialMoveDirectionSize = _accumulatedMoveDirectionSize = 0;
        _smoothLookRotationDelta.ClearValues();
        _repeatTime = 0;
        _missingInputsInRow = 0;
        _inputPollDeltaTime = 0;
        _lastInputPollFrame = _processInputFrame = -1;
        _isAiming = false;
        _botLookRotationDelta = Vector2.Zero;
        _botLookUpdateTime = 0;
        _botChoice = null;
        _botChoiceKept = false;
        if (HasStateAuthority)
            _fixedInput = default;
    }

    /// <summary>The rules in force: a tool scene's own, or the match's; until they are active every record is empty.</summary>
    IGameplayRules? Rules => _agent.Rules ?? Context?.GameplayMode as IGameplayRules;

    bool HasLocalInput => Context?.HasInput ?? false;

    /// <summary>This peer's own keyboard, mouse, touch or pad drive the agent (not a script nor a bot's decisions).</summary>
    public bool ReadsDevices => HasInputAuthority && HasLocalInput && !IsBotAgent;

    bool CursorHidden => Context?.Input is { } input ? !input.IsCursorVisible : !Input.CursorVisible;

    bool SimulateMobile => Context?.Settings?.SimulateMobileInput ?? Global.Settings?.SimulateMobileInput ?? false;

    /// <summary>The frame's devices (or the bot) read into the render record and gathered, once per engine frame.</summary>
    void ProcessFrameInput(bool isInputPoll)
    {
        if (_processInputFrame == Time.Frame)
            return;
        _processInputFrame = Time.Frame;
        _previousRenderInput = _renderInput;
        _renderInput = default;
        GameplayInput snapshot;
        if (IsBotAgent)
        {
            if (!HasStateAuthority)
                return;
            snapshot = _accumulatedInput;
            ReadBot();
        }
        else
        {
            if (!HasInputAuthority || !HasLocalInput || !(CursorHidden || SimulateMobile) || Rules?.IsActive != true)
                return;
            snapshot = _accumulatedInput;
            if (SimulateMobile || OperatingSystem.IsAndroid() || OperatingSystem.IsIOS())
                ReadTouch();
            else
                ReadKeyboardAndMouse();
            ReadGamepad();
            AccumulateRenderInput();
        }

        if (isInputPoll)
        {
            if (AnyActivated(InterpolationDataActions, snapshot))
            {
                _useDeferActionsInput = true;
                _updateInterpolationData = true;
            }
            else if (!_useDeferActionsInput && AnyActivated(DeferredInputActions, snapshot))
                _useDeferActionsInput = true;
        }
        else if (AnyActivated(InterpolationDataActions, snapshot))
            RecordInterpolationData();
    }

    bool AnyActivated(EGameplayInputAction[] actions, in GameplayInput against)
    {
        foreach (var a in actions)
            if (GameplayInputActionExtensions.WasActivated(a, _renderInput, against))
                return true;
        return false;
    }

    /// <summary>Where in time the player saw the world when an attack started: the runner's alpha and the two ticks drawn.</summary>
    void RecordInterpolationData()
    {
        var runner = Runner!;
        var view = runner.ViewOf(runner.LocalPlayer);
        _renderInput.LocalAlpha = runner.LocalAlpha;
        _renderInput.InterpolationFromTick = view.FromTick;
        _renderInput.InterpolationToTick = view.ToTick;
        _renderInput.InterpolationAlpha = view.Alpha;
        _accumulatedInput.LocalAlpha = _renderInput.LocalAlpha;
        _accumulatedInput.InterpolationFromTick = _renderInput.InterpolationFromTick;
        _accumulatedInput.InterpolationToTick = _renderInput.InterpolationToTick;
        _accumulatedInput.InterpolationAlpha = _renderInput.InterpolationAlpha;
    }

    /// <summary>The frame's move joins the time-weighted mean, its look the sum, its buttons the union; the last slot asked wins.</summary>
    void AccumulateRenderInput()
    {
        var d = Time.UnscaledDeltaTime;
        _partialMoveDirection = _renderInput.MoveDirection * d;
        _partialMoveDirectionSize = d;
        _accumulatedMoveDirection += _renderInput.MoveDirection * d;
        _accumulatedMoveDirectionSize += d;
        _accumulatedInput.MoveDirection =
            _accumulatedMoveDirectionSize > 0 ? _accumulatedMoveDirection / _accumulatedMoveDirectionSize : _renderInput.MoveDirection;
        _accumulatedInput.LookRotationDelta += _renderInput.LookRotationDelta;
        _accumulatedInput.Actions |= _renderInput.Actions;
        if (_renderInput.Weapon != 0)
            _accumulatedInput.Weapon = _renderInput.Weapon;
    }

    /// <summary>The runner's poll for one coming tick: once or several times a frame.</summary>
    void OnInput(NetworkRunner runner, NetworkInput input)
    {
        if (Object is not { } o || input.Player != o.InputAuthority)
            return;
        if (_lastInputPollFrame != Time.Frame)
        {
            _lastInputPollFrame = Time.Frame;
            _inputPollDeltaTime = Time.UnscaledDeltaTime;
            var firstPollAlpha = _lastRenderAlpha;
            if (_processInputFrame != Time.Frame)
            {
                _deferActionsInput = _accumulatedInput;
                ProcessFrameInput(isInputPoll: true);
            }
            Hand(input, firstPollAlpha);
            return;
        }
        Hand(input, 0);
    }

    void Hand(NetworkInput input, float renderAlpha)
    {
        if (!HasInputAuthority || !HasLocalInput)
        {
            _renderInput = default;
            _accumulatedInput = default;
            return;
        }
        Vector2 look;
        if (_inputPollDeltaTime > 0.0001f)
        {
            // The share of this frame's look that belongs before the end of the polled tick goes now; the rest waits.
            var t = (1 - renderAlpha) * Runner!.DeltaTime;
            var share = Math.Clamp(t / _inputPollDeltaTime, 0, 1);
            _inputPollDeltaTime = MathF.Max(0, _inputPollDeltaTime - t);
            var h = share * _renderInput.LookRotationDelta;
            look = _accumulatedInput.LookRotationDelta - _renderInput.LookRotationDelta + h;
            _renderInput.LookRotationDelta -= h;
            _accumulatedInput.LookRotationDelta = _renderInput.LookRotationDelta;
        }
        else
        {
            look = _accumulatedInput.LookRotationDelta;
            _renderInput.LookRotationDelta = _accumulatedInput.LookRotationDelta = Vector2.Zero;
            _inputPollDeltaTime = 0;
        }
        var actions = _useDeferActionsInput ? _deferActionsInput : _accumulatedInput;
        input.Set(
            new GameplayInput
            {
                MoveDirection = _accumulatedInput.MoveDirection,
                Weapon = _accumulatedInput.Weapon,
                LookRotationDelta = look,
                Actions = actions.Actions,
                LocalAlpha = actions.LocalAlpha,
                InterpolationAlpha = actions.InterpolationAlpha,
                InterpolationFromTick = actions.InterpolationFromTick,
                InterpolationToTick = actions.InterpolationToTick,
            }
        );
    }

    public override void Render()
    {
        if (_updateInterpolationData)
        {
            _updateInterpolationData = false;
            RecordInterpolationData();
        }
        ProcessFrameInput(isInputPoll: false);
        _lastRenderAlpha = Runner!.LocalAlpha;
    }

    public override void AfterAllTicks(bool resimulation, int tickCount)
    {
        if (resimulation)
            return;
        _useDeferActionsInput = false;
        _accumulatedInput = _renderInput;
        _previousRenderInput = _fixedInput;
        var frame = Time.UnscaledDeltaTime;
        if (_inputPollDeltaTime > 0 && frame > 0)
        {
            // What is left of the frame after the last polled tick starts the next tick's mean move.
            var rest = _inputPollDeltaTime / frame;
            _partialMoveDirection *= rest;
            _partialMoveDirectionSize *= rest;
        }
        _accumulatedMoveDirection = _partialMoveDirection;
        _accumulatedMoveDirectionSize = _partialMoveDirectionSize;
        _partialMoveDirection = Vector2.Zero;
        _partialMoveDirectionSize = 0;
    }

    public override void BeforeTick()
    {
        if (Object is null)
            return;
        if (Rules?.IsActive != true)
        {
            _fixedInput = default;
            _renderInput = _accumulatedInput = _previousFixedInput = _previousRenderInput = default;
            return;
        }
        _previousFixedInput = _fixedInput;
        if (IsBotAgent)
        {
            // A bot decides in the tick, once a frame, whether or not the frame is drawn: a dedicated server draws none.
            ProcessFrameInput(isInputPoll: false);
            _fixedInput = _botFixedInput;
            return;
        }
        var runner = Runner!;
        if (Object.InputAuthority.IsNone)
            return;
        if (runner.TryGetInput<GameplayInput>(Object.InputAuthority, out var input))
        {
            _fixedInput = input;
            if (runner.IsForward)
            {
                _missingInputsInRow = 0;
                _repeatTime = 0;
            }
            return;
        }
        if (runner.IsForward)
        {
            _missingInputsInRow++;
            _missingInputsTotal++;
            _repeatTime += runner.DeltaTime;
            if (_logMissingInputs && runner.Tick >= _logMissingInputFromTick)
                Log.Warning(
                    $"[AgentInput] Missing input of {Object.InputAuthority} at tick {runner.Tick} ({_missingInputsInRow} in a row)"
                );
        }
        // A short gap repeats the last record, held buttons included; a longer one counts as letting go.
        if (_repeatTime > _maxRepeatTime)
            _fixedInput = default;
    }
}
