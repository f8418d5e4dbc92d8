/*
 * Records per-frame, per-refresh or per-tick diagnostics of a networked entity through a
 * StatsWriter, with subclasses supplying extra columns. Initialize opens the file and writes the
 * headers; network callbacks then cache ticks, render times and round trip time, and OnLateUpdate
 * or AfterTick turns the cache into a row through CollectRow. Columns are declared as headers and
 * filled as values in separate methods, and both must agree in order and number, because the
 * writer takes its row size from the headers. Despawning or destroying the object closes the file.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

public enum ERecorderType
{
    None = 0,
    Frame = 1,
    EngineTime = 2,
    MonitorTime = 3,
    SimulationTick = 4,
}

/// <summary>
/// A diagnostic that writes one row per frame, per simulated monitor refresh or per forward tick into a file: common
/// timing columns, then the recorder's own. It writes only after <see cref="SetActive(bool)"/>.
/// </summary>
public abstract class StatsRecorder : NetworkBehaviour
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public ERecorderType _recorderType = ERecorderType.EngineTime;
    /// <summary>
    /// Zero or less means unset, in which case Initialize falls back to the application's target
    /// frame rate and then to 60.
    /// </summary>
    public int _referenceRefreshRate;
    StatsWriter? _statsWriter;
    int _lastForwardTicks;
    int _lastResimulationTicks;
    int _lastSimulationTick;
    float _lastSimulationTime;
    float _lastLocalRenderTime;
    float _lastRemoteRenderTime;
    double _lastRoundTripTime;
    double _monitorTime;
    double _pendingMonitorDeltaTime;
    double _monitorRefreshDeltaTime;
    int _monitorRefreshCounter;
    float _monitorRefreshAlpha;
    ERecorderType _activeRecorderType;
    readonly List<string> _headers = [];

    public bool IsActive => _activeRecorderType != ERecorderType.None;

    /// <summary>
    /// Asked before a running recording is closed, so a refusal throws and leaves that recording
    /// going. An override must accept None too, since switching off passes through the same check.
    /// </summary>
    protected virtual bool IsSupported(ERecorderType recorderType) => true;

    protected virtual void GetHeaders(ERecorderType recorderType, List<string> headers) { }

    /// <summary>
    /// Returning false drops the row, including the common columns already added, so an override
    /// can bail out when its source is missing. When it returns true it must have added one value
    /// per header from GetHeaders.
    /// </summary>
    protected virtual bool AddValues(ERecorderType recorderType, StatsWriter writer) => true;

    public void SetActive(bool isActive) => Initialize(isActive ? _recorderType : ERecorderType.None);

    public void SetActive(ERecorderType recorderType) => Initialize(recorderType);

    public void SetReferenceRefreshRate(int referenceRefreshRate)
    {
        // The refresh interval is computed once in Initialize, so a change made while recording
        // would have no effect on the running file.
        if (IsActive)
            throw new InvalidOperationException("Changing reference refresh rate is not allowed during recording!");
        _referenceRefreshRate = referenceRefreshRate;
    }

    void Initialize(ERecorderType type)
    {
        if (type == _activeRecorderType && _statsWriter is not null)
            return;
        if (!IsSupported(type))
            throw new NotSupportedException(type.ToString());
        Deinitialize();
        _activeRecorderType = type;
        if (type == ERecorderType.None)
            return;
        var rate =
            _referenceRefreshRate > 0 ? _referenceRefreshRate
            : Application.TargetFrameRate > 0 ? Application.TargetFrameRate
            : 60;
        var caption = DateTime.Now.ToString("yyyy-MM-dd-HH-mm-ss", Invariant);
        var hz = _recorderType == ERecorderType.MonitorTime ? string.Format(Invariant, "_{0}Hz", rate) : "";
        var fileName = string.Format(Invariant, "Rec_{0}_{1}_{2}_{3}{4}.log", caption, Entity.Name, GetType().Name, type, hz);
        // The list can be reused because the writer puts the headers into the file at once and
        // keeps only their number. Common columns go first, matching CollectRow, which adds its
        // values before calling AddValues.
        _headers.Clear();
        CommonHeaders(type, _headers);
        GetHeaders(type, _headers);
        _statsWriter = new StatsWriter();
        _statsWriter.Initialize(fileName, null, caption, _headers);
        _monitorRefreshDeltaTime = 1.0 / rate;
    }

    /// <summary>
    /// Can be called repeatedly, as when despawning is followed by destruction: without a writer it
    /// only sets the type to None.
    /// </summary>
    void Deinitialize()
    {
        _statsWriter?.Deinitialize();
        _statsWriter = null;
        _activeRecorderType = ERecorderType.None;
    }

    /// <summary>
    /// Column order here must mirror the Add calls in CollectRow. EngineTime, for example, has two
    /// leading columns, the six shared ones and two render times, ten in all, before the recorder's
    /// own.
    /// </summary>
    static void CommonHeaders(ERecorderType type, List<string> h)
    {
        string[] tail =
        [
            "Engine Delta Time [ms]",
            "Engine Render Speed [FPS]",
            "Round Trip Time [ms]",
            "Simulation Tick",
            "Resimulation Ticks",
            "Forward Ticks",
        ];
        switch (type)
        {
            case ERecorderType.Frame:
                h.AddRange(["Engine Frame", "Engine Time [s]", .. tail]);
                break;
            case ERecorderType.EngineTime:
                h.AddRange(["Engine Time [s]", "Engine Frame", .. tail, "Local Render Time [s]", "Remote Render Time [s]"]);
                break;
            case ERecorderType.MonitorTime:
                h.AddRange(["Monitor Time [s]", "Repeat Counter", "Refresh Alpha", "Engine Frame"]);
                break;
            case ERecorderType.SimulationTick:
                h.AddRange(["Simulation Tick", "Simulation Time [s]", "Engine Frame"]);
                break;
        }
    }

    /// <summary>
    /// Fills the writer's row without writing it, and returns false with an empty row if AddValues
    /// declines. It needs an open writer, so it is called only while a recorder type is active.
    /// </summary>
    bool CollectRow()
    {
        var w = _statsWriter!;
        w.Clear();
        var frame = (int)Engine.Time.Frame;
        var dt = Engine.Time.UnscaledDeltaTime;
        void Tail()
        {
            w.Add(dt * 1000, "F3");
            // Adding 0.5 before the cast rounds to the nearest whole number: 0.0167 s gives 59.88,
            // then 60.38, stored as 60. A zero delta, where the division has no finite result, is
            // reported as 0.
            w.Add(dt > 0 ? (int)(1 / dt + 0.5f) : 0);
            w.Add((float)(_lastRoundTripTime * 1000), "F3");
            w.Add(_lastSimulationTick);
            w.Add(_lastResimulationTicks);
            w.Add(_lastForwardTicks);
        }
        switch (_activeRecorderType)
        {
            case ERecorderType.Frame:
                w.Add(frame);
                w.Add(Engine.Time.UnscaledTime, "F6");
                Tail();
                break;
            case ERecorderType.EngineTime:
                w.Add(Engine.Time.UnscaledTime, "F6");
                w.Add(frame);
                Tail();
                w.Add(_lastLocalRenderTime, "F6");
                w.Add(_lastRemoteRenderTime, "F6");
                break;
            case ERecorderType.MonitorTime:
                // Reserves columns 0 to 2, because Override accepts only positions already added.
                // StepMonitor fills them with the monitor time, repeat counter and alpha once a
                // refresh falls due.
                w.Add("");
                w.Add("");
                w.Add("");
                w.Add(frame);
                break;
            case ERecorderType.SimulationTick:
                w.Add(_lastSimulationTick);
                w.Add(_lastSimulationTime, "F6");
                w.Add(frame);
                break;
        }
        if (AddValues(_activeRecorderType, w))
            return true;
        w.Clear();
        return false;
    }

    void WriteValues()
    {
        if (CollectRow())
            _statsWriter!.Write(clear: true);
    }

    /// <summary>
    /// Caches the runner's state so that a row can be written from a callback outside the network
    /// loop. Without a runner the previous values stay.
    /// </summary>
    void Refresh()
    {
        var r = Runner;
        if (r is null)
            return;
        _lastSimulationTick = r.Tick;
        _lastSimulationTime = r.SimulationTime;
        _lastRoundTripTime = r.RoundTripTime;
    }

    public override void Spawned()
    {
        _lastForwardTicks = _lastResimulationTicks = 0;
        Refresh();
        _lastLocalRenderTime = Runner?.SimulationTime ?? 0;
        _lastRemoteRenderTime = (float)((Runner?.RemoteRenderTick ?? 0) * (Runner?.DeltaTime ?? 0));
    }

    /// <summary>
    /// Keeps the tick counts apart by pass. OnLateUpdate clears both, so a frame in which no ticks
    /// ran shows zeros rather than old counts.
    /// </summary>
    public override void BeforeAllTicks(bool resimulation, int tickCount)
    {
        if (resimulation)
            _lastResimulationTicks = tickCount;
        else
            _lastForwardTicks = tickCount;
    }

    public override void FixedUpdateNetwork() => Refresh();

    public override void AfterTick()
    {
        // Only forward ticks are recorded, so a tick that is simulated again does not add a second
        // row.
        if (_activeRecorderType == ERecorderType.SimulationTick && Runner is { IsForward: true })
            WriteValues();
    }

    public override void Render()
    {
        Refresh();
        var r = Runner!;
        // Places the local render time a fraction LocalAlpha of a tick past the simulation time:
        // 2.00 s with alpha 0.5 and a 0.02 s tick gives 2.01 s.
        _lastLocalRenderTime = r.SimulationTime + r.LocalAlpha * r.DeltaTime;
        _lastRemoteRenderTime = (float)(r.RemoteRenderTick * r.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        switch (_activeRecorderType)
        {
            case ERecorderType.Frame or ERecorderType.EngineTime:
                WriteValues();
                break;
            case ERecorderType.MonitorTime:
                StepMonitor();
                break;
        }
        _lastForwardTicks = _lastResimulationTicks = 0;
    }

    /// <summary>
    /// Replays frames against a simulated display. The row still buffered from the previous frame
    /// is written once for each refresh interval that has passed, and only then is the current
    /// frame's row collected. At 60 Hz, a 40 ms frame with nothing pending covers two intervals of
    /// 16.67 ms, so the earlier row is written twice with repeat counters 0 and 1; 6.67 ms stay
    /// pending and the new alpha is 0.4.
    /// </summary>
    void StepMonitor()
    {
        var w = _statsWriter!;
        _monitorRefreshCounter = 0;
        _pendingMonitorDeltaTime += Engine.Time.UnscaledDeltaTime;
        while (_pendingMonitorDeltaTime >= _monitorRefreshDeltaTime)
        {
            _monitorRefreshCounter++;
            _monitorTime += _monitorRefreshDeltaTime;
            _pendingMonitorDeltaTime -= _monitorRefreshDeltaTime;
            // The buffer is empty on a recording's first step and after a dropped row; monitor
            // time still moves on, but no line is written.
            if (w.HasValues)
            {
                w.Override(0, (float)_monitorTime, "F6");
                w.Override(1, _monitorRefreshCounter - 1);
                w.Override(2, _monitorRefreshAlpha, "F3");
                w.Write(clear: false);
            }
        }
        CollectRow();
        _monitorRefreshAlpha = (float)(_pendingMonitorDeltaTime / _monitorRefreshDeltaTime);
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => Deinitialize();

    protected override void OnDestroy() => Deinitialize();

    // ---- Shared by the recorders -------------------------------------------------------------------------------------

    protected static void AddPose(StatsWriter writer, Transform t)
    {
        var p = t.Position;
        var e = Rotations.ToEuler(t.Rotation);
        writer.Add(p.X, "F4");
        writer.Add(p.Y, "F4");
        writer.Add(p.Z, "F4");
        writer.Add(e.X, "F4");
        writer.Add(e.Y, "F4");
        writer.Add(e.Z, "F4");
    }

    protected static void PoseHeaders(string prefix, List<string> headers)
    {
        foreach (
            var part in (ReadOnlySpan<string>)[" Position X", " Position Y", " Position Z", " Rotation X", " Rotation Y", " Rotation Z"]
        )
            headers.Add(prefix + part);
    }

    /// <summary>
    /// Null while there is no main camera, which makes the camera-based recorders drop the row.
    /// </summary>
    protected static Transform? MainCamera => Camera.Main?.Transform;
}

public sealed class CameraRecorder : StatsRecorder
{
    protected override void GetHeaders(ERecorderType recorderType, List<string> headers) => PoseHeaders("Camera", headers);

    protected override bool AddValues(ERecorderType recorderType, StatsWriter writer)
    {
        if (MainCamera is not { } camera)
            return false;
        AddPose(writer, camera);
        return true;
    }
}

public sealed class PlayerRecorder : StatsRecorder
{
    protected override void GetHeaders(ERecorderType recorderType, List<string> headers)
    {
        PoseHeaders(Entity.Name, headers);
        PoseHeaders("Camera", headers);
    }

    protected override bool AddValues(ERecorderType recorderType, StatsWriter writer)
    {
        if (MainCamera is not { } camera)
            return false;
        AddPose(writer, Transform);
        AddPose(writer, camera);
        return true;
    }
}

public sealed class TransformRecorder : StatsRecorder
{
    protected override void GetHeaders(ERecorderType recorderType, List<string> headers) => PoseHeaders(Entity.Name, headers);

    protected override bool AddValues(ERecorderType recorderType, StatsWriter writer)
    {
        AddPose(writer, Transform);
        return true;
    }
}

public sealed class KCCRecorder : StatsRecorder
{
    KCC? _kcc;

    protected override void GetHeaders(ERecorderType recorderType, List<string> headers)
    {
        headers.AddRange([
            "KCC Frame",
            "KCC Tick",
            "KCC Alpha",
            "KCC Time [s]",
            "KCC Delta Time [ms]",
            "KCC Target Position X",
            "KCC Target Position Y",
            "KCC Target Position Z",
            "KCC Look Pitch",
            "KCC Look Yaw",
            "KCC Input Direction X",
            "KCC Input Direction Y",
            "KCC Input Direction Z",
            "KCC Kinematic Speed",
            "KCC Kinematic Velocity",
            "KCC Dynamic Velocity",
            "KCC Real Speed",
            "KCC Jump Frames",
            "KCC Is Grounded",
            "KCC Is Stepping Up",
            "KCC Is Snapping To Ground",
            "KCC Ground Distance",
            "KCC Ground Angle",
            "KCC Collision Hits",
        ]);
        // This column is left out of per-tick recordings. AddValues applies the same condition,
        // and changing one alone would put headers and values out of step.
        if (recorderType != ERecorderType.SimulationTick)
            headers.Add("KCC Prediction Error");
    }

    protected override bool AddValues(ERecorderType recorderType, StatsWriter writer)
    {
        // Looked up on first use and then kept; while no KCC is found, the lookup repeats on every
        // row.
        _kcc ??= GetComponent<KCC>();
        if (_kcc is not { IsSpawned: true } kcc)
            return false;
        var d = kcc.Data;
        writer.Add(d.Frame);
        writer.Add(d.Tick);
        writer.Add(d.Alpha, "F4");
        writer.Add(d.Time, "F4");
        writer.Add(d.DeltaTime * 1000, "F4");
        writer.Add(d.TargetPosition.X, "F4");
        writer.Add(d.TargetPosition.Y, "F4");
        writer.Add(d.TargetPosition.Z, "F4");
        writer.Add(d.LookPitch, "F4");
        writer.Add(d.LookYaw, "F4");
        writer.Add(d.InputDirection.X, "F4");
        writer.Add(d.InputDirection.Y, "F4");
        writer.Add(d.InputDirection.Z, "F4");
        writer.Add(d.KinematicSpeed, "F4");
        writer.Add(d.KinematicVelocity.Length(), "F4");
        writer.Add(d.DynamicVelocity.Length(), "F4");
        writer.Add(d.RealSpeed, "F4");
        writer.Add(d.JumpFrames);
        writer.Add(d.IsGrounded ? 1 : 0);
        writer.Add(d.IsSteppingUp ? 1 : 0);
        writer.Add(d.IsSnappingToGround ? 1 : 0);
        writer.Add(d.GroundDistance, "F4");
        writer.Add(d.GroundAngle, "F4");
        writer.Add(d.Hits.Count);
        if (recorderType != ERecorderType.SimulationTick)
            writer.Add(kcc.PredictionError.Length(), "F4");
        return true;
    }
}
