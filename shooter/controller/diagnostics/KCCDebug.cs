/*
 * Records what a controller did during a fixed move and writes its state to the log.
 * BeforePredictedFixedMove restarts the trace, TraceStage and TraceProcessor then append steps
 * through Record, and AfterPredictedFixedMove logs the fixed data. AfterRenderUpdate logs the
 * render data in the same way, and both pass through TimedLog, which applies the time limit in
 * LogsTime. Trace entries are kept and refilled from one move to the next, so TraceInfoCount, not
 * the array length, tells how many are current. The drawing helpers send their lines straight to
 * KCCDebugLines.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>One recorded execution step of a fixed move: a stage or a processor inside it.</summary>
public sealed class KCCTraceInfo
{
    public EKCCTrace Trace;
    public Type? Type;
    public string Name = "";
    public int Level;
    public IKCCProcessor? Processor;
    /// <summary>
    /// Reset by Set only when the entry's content changes, so a value chosen from outside lasts
    /// while the same step keeps landing in the same slot.
    /// </summary>
    public bool IsVisible;

    public bool IsValid => Trace != EKCCTrace.None;

    public bool IsStage => Trace == EKCCTrace.Stage;

    public bool IsProcessor => Trace == EKCCTrace.Processor;

    /// <summary>
    /// Refills a reused entry. If all five values match, it returns early and leaves IsVisible
    /// alone; without that check each move would undo the visibility chosen for the entry. A
    /// changed entry starts visible only at level 0.
    /// </summary>
    internal void Set(EKCCTrace trace, Type? type, string name, int level, IKCCProcessor? processor)
    {
        if (Trace == trace && Type == type && Name == name && Level == level && ReferenceEquals(Processor, processor))
            return;
        Trace = trace;
        Type = type;
        Name = name;
        Level = level;
        Processor = processor;
        IsVisible = level == 0;
    }
}

/// <summary>Per-controller diagnostics: timed state logging, the ground-snap drawing and the execution trace.</summary>
public sealed class KCCDebug
{
    public static readonly Color FixedPathColor = Color.Red;
    public static readonly Color RenderPathColor = Color.Green;
    public static readonly Color FixedToRenderPathColor = Color.Blue;
    /// <summary>
    /// Must stay above GroundTangentColor and MoveDirectionColor, which copy it: static
    /// initialisers run in textual order, so a copy placed earlier would get the default value.
    /// </summary>
    public static readonly Color PredictionCorrectionColor = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color PredictionErrorColor = new(1, 0, 1);
    public static readonly Color IsGroundedColor = Color.Green;
    public static readonly Color WasGroundedColor = Color.Red;
    public static readonly Color SpeedColor = Color.Green;
    public static readonly Color IsSteppingUpColor = Color.Green;
    public static readonly Color WasSteppingUpColor = Color.Red;
    public static readonly Color GroundNormalColor = new(1, 0, 1);
    public static readonly Color GroundTangentColor = PredictionCorrectionColor;
    public static readonly Color GroundSnapingColor = new(0, 1, 1);
    public static readonly Color GroundSnapTargetColor = Color.Blue;
    public static readonly Color GroundSnapPositionColor = Color.Red;
    public static readonly Color MoveDirectionColor = PredictionCorrectionColor;

    /// <summary>
    /// Zero means off, a negative value means no time limit, and a positive one is the real time
    /// since startup at which logging ends.
    /// </summary>
    public float LogsTime;
    public bool ShowPath;
    public bool ShowSpeed;
    public bool ShowGrounding;
    public bool ShowSteppingUp;
    public bool ShowGroundSnapping;
    public bool ShowGroundNormal;
    public bool ShowGroundTangent;
    public bool ShowMoveDirection;
    public bool TraceExecution;
    /// <summary>
    /// Only the first TraceInfoCount slots belong to the latest trace. Slots beyond it may hold
    /// entries from a longer earlier move, or null.
    /// </summary>
    public int TraceInfoCount;
    public KCCTraceInfo?[] TraceInfos = [];
    public float DisplayTime = 30;
    public float SpeedScale = 0.1f;
    public float PointSize = 0.01f;
    /// <summary>
    /// Shared by the Log calls of this instance, which clear it first, so the buffer isn't
    /// allocated again for each line.
    /// </summary>
    readonly StringBuilder _stringBuilder = new(1024);

    public void SetDefaults()
    {
        LogsTime = 0;
        ShowPath = ShowSpeed = ShowGrounding = ShowSteppingUp = ShowGroundSnapping = false;
        ShowGroundNormal = ShowGroundTangent = ShowMoveDirection = false;
        TraceExecution = false;
        TraceInfoCount = 0;
        // Empties the slots but keeps the array's length. Record then creates fresh entries, so
        // earlier visibility choices are lost here, unlike at the start of a move.
        Array.Clear(TraceInfos);
        DisplayTime = 30;
        SpeedScale = 0.1f;
        PointSize = 0.01f;
    }

    /// <summary>
    /// Turns a duration in seconds into an end time: 5 at real time 12 gives 17. A negative
    /// duration is stored as -1 for no limit, and zero switches logging off.
    /// </summary>
    public void EnableLogs(KCC kcc, float duration)
    {
        LogsTime =
            duration > 0 ? (float)Engine.Time.RealtimeSinceStartup + duration
            : duration < 0 ? -1
            : 0;
    }

    public void BeforePredictedFixedMove(KCC kcc)
    {
        // Resets only the count and leaves the entries in place, so Record can reuse them and Set
        // can compare them with the new steps.
        TraceInfoCount = 0;
    }

    public void AfterPredictedFixedMove(KCC kcc)
    {
        TimedLog(kcc, kcc.FixedData, fixedUpdate: true);
    }

    public void AfterRenderUpdate(KCC kcc) => TimedLog(kcc, kcc.RenderData, fixedUpdate: false);

    void TimedLog(KCC kcc, KCCData data, bool fixedUpdate)
    {
        if (LogsTime == 0)
            return;
        // The call that finds the time expired switches logging off for later calls but still
        // writes one last line itself.
        if (LogsTime > 0 && Engine.Time.RealtimeSinceStartup >= LogsTime)
            LogsTime = 0;
        Log(kcc, data, fixedUpdate);
    }

    public bool TraceStage(KCC kcc, Type type, int level) => TraceStage(kcc, type, type.Name, level);

    /// <summary>
    /// Returns true only if a step was recorded, which needs tracing switched on and a fixed update
    /// in progress; render stages leave no entry.
    /// </summary>
    public bool TraceStage(KCC kcc, Type type, string name, int level)
    {
        if (!TraceExecution || !kcc.IsInFixedUpdate)
            return false;
        Record(EKCCTrace.Stage, type, name, level, null);
        return true;
    }

    /// <summary>
    /// Takes no controller, so it checks only TraceExecution and not the update phase. The entry is
    /// named after the processor's runtime type and keeps a reference to the instance.
    /// </summary>
    public bool TraceProcessor(IKCCProcessor processor, int level)
    {
        if (!TraceExecution)
            return false;
        Record(EKCCTrace.Processor, null, processor.GetType().Name, level, processor);
        return true;
    }

    /// <summary>
    /// Appends one step. A full array grows by a fixed 64 slots, which also works from the initial
    /// empty array, where doubling would stay at zero: 0, 64, 128. An entry object is created only
    /// the first time its slot is used.
    /// </summary>
    void Record(EKCCTrace trace, Type? type, string name, int level, IKCCProcessor? processor)
    {
        if (TraceInfoCount == TraceInfos.Length)
            Array.Resize(ref TraceInfos, TraceInfos.Length + 64);
        var entry = TraceInfos[TraceInfoCount] ??= new KCCTraceInfo();
        entry.Set(trace, type, name, level, processor);
        TraceInfoCount++;
    }

    /// <summary>
    /// Draws three lines from the target position: one unit straight up as a marker, one to the
    /// grounded position and one to the snapped position. Nothing is drawn outside a fixed update
    /// or with the flag off.
    /// </summary>
    public void DrawGroundSnapping(
        Vector3 targetPosition,
        Vector3 targetGroundedPosition,
        Vector3 targetSnappedPosition,
        bool isInFixedUpdate
    )
    {
        if (!isInFixedUpdate || !ShowGroundSnapping)
            return;
        KCCDebugLines.Draw(targetPosition, targetPosition + Vector3.UnitY, GroundSnapingColor, DisplayTime);
        KCCDebugLines.Draw(targetPosition, targetGroundedPosition, GroundSnapTargetColor, DisplayTime);
        KCCDebugLines.Draw(targetPosition, targetSnappedPosition, GroundSnapPositionColor, DisplayTime);
    }

    /// <summary>
    /// Draws a small diamond from eight lines, joining the top and bottom tips to four points
    /// around the middle. The size is measured from the centre, so 0.01 spans 0.02.
    /// </summary>
    public static void DrawPoint(Vector3 position, Color color, float size, float displayTime)
    {
        var top = position + Vector3.UnitY * size;
        var bottom = position - Vector3.UnitY * size;
        ReadOnlySpan<Vector3> around = [new(size, 0, 0), new(-size, 0, 0), new(0, 0, size), new(0, 0, -size)];
        foreach (var a in around)
        {
            KCCDebugLines.Draw(top, position + a, color, displayTime);
            KCCDebugLines.Draw(bottom, position + a, color, displayTime);
        }
    }

    /// <summary>
    /// Goes to Log directly instead of through TimedLog, so it writes a line even when timed
    /// logging is off.
    /// </summary>
    public void Dump(KCC kcc) => Log(kcc, kcc.IsInFixedUpdate ? kcc.FixedData : kcc.RenderData, kcc.IsInFixedUpdate);

    /// <summary>
    /// Builds the whole state as one string so that it reaches the log in a single call. Numbers
    /// use the invariant culture, which keeps the decimal point the same on every machine; a vector
    /// (1, 2.5, 0) prints as (1.0000, 2.5000, 0.0000), and flags print as 1 or 0.
    /// </summary>
    void Log(KCC kcc, KCCData data, bool fixedUpdate)
    {
        var sb = _stringBuilder.Clear();
        var c = CultureInfo.InvariantCulture;
        void V(string label, Vector3 v) =>
            sb.Append(label)
                .Append('(')
                .Append(v.X.ToString("F4", c))
                .Append(", ")
                .Append(v.Y.ToString("F4", c))
                .Append(", ")
                .Append(v.Z.ToString("F4", c))
                .Append(')');
        void F(string label, float value, string format) => sb.Append(label).Append(value.ToString(format, c));
        void B(string label, bool value) => sb.Append(label).Append(value ? '1' : '0');

        F(" | Alpha ", data.Alpha, "F4");
        F(" | Time ", data.Time, "F6");
        F(" | DeltaTime ", data.DeltaTime, "F6");
        V(" | BasePosition ", data.BasePosition);
        V(" | DesiredPosition ", data.DesiredPosition);
        V(" | TargetPosition ", data.TargetPosition);
        F(" | LookPitch ", data.LookPitch, "F2");
        sb.Append('°');
        F(" | LookYaw ", data.LookYaw, "F2");
        sb.Append('°');
        V(" | InputDirection ", data.InputDirection);
        V(" | DynamicVelocity ", data.DynamicVelocity);
        F(" | KinematicSpeed ", data.KinematicSpeed, "F4");
        V(" | KinematicTangent ", data.KinematicTangent);
        V(" | KinematicDirection ", data.KinematicDirection);
        V(" | KinematicVelocity ", data.KinematicVelocity);
        B(" | IsGrounded ", data.IsGrounded);
        B(" | WasGrounded ", data.WasGrounded);
        B(" | IsOnEdge ", data.IsOnEdge);
        B(" | IsSteppingUp ", data.IsSteppingUp);
        B(" | WasSteppingUp ", data.WasSteppingUp);
        B(" | IsSnappingToGround ", data.IsSnappingToGround);
        B(" | WasSnappingToGround ", data.WasSnappingToGround);
        sb.Append(" | JumpFrames ").Append(data.JumpFrames.ToString(c));
        B(" | HasJumped ", data.HasJumped);
        B(" | HasTeleported ", data.HasTeleported);
        V(" | GroundNormal ", data.GroundNormal);
        V(" | GroundTangent ", data.GroundTangent);
        V(" | GroundPosition ", data.GroundPosition);
        F(" | GroundDistance ", data.GroundDistance, "F4");
        F(" | GroundAngle ", data.GroundAngle, "F2");
        sb.Append('°');
        F(" | RealSpeed ", data.RealSpeed, "F4");
        V(" | RealVelocity ", data.RealVelocity);
        sb.Append(" | Collisions ").Append(data.Collisions.Count.ToString(c));
        sb.Append(" | Modifiers ").Append(data.Modifiers.Count.ToString(c));
        sb.Append(" | Ignores ").Append(data.Ignores.Count.ToString(c));
        sb.Append(" | Hits ").Append(data.Hits.Count.ToString(c));
        // The prediction error is read from the controller rather than from the data, and is added
        // only to lines logged outside a fixed update.
        if (!fixedUpdate)
            V(" | PredictionError ", kcc.PredictionError);
        kcc.Log(sb.ToString());
    }
}
