using System.Globalization;
using Tellimo.Engine;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Records an animation controller's layer and state weights and clip times, every forward tick into one file and
/// every render frame into another, with both side by side in a third: the way to compare what the ticks computed
/// with what the frames showed.
/// </summary>
[ExecutionPriority(10000)]
public sealed class AnimationsRecorder : NetworkBehaviour
{
    static readonly string[] FileKinds = ["FUN", "Render", "Combined"];

    /// <summary>The wall clock that stamps the file names; held still where two recordings must share a second.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    static AnimationsRecorder() => StaticState.Register(() => Clock = () => DateTime.Now);

    AnimationController? _controller;
    readonly StatsRecorder _fixedRecorder = new();
    readonly StatsRecorder _renderRecorder = new();
    readonly StatsRecorder _combinedRecorder = new();
    Column[] _fixedColumns = [];
    Column[] _renderColumns = [];
    Column[] _combinedColumns = [];

    /// <summary>Which files carry a column: fixed values in the tick file, interpolated ones in the render file, both in the combined one.</summary>
    [Flags]
    enum Files
    {
        Fixed = 1,
        Render = 2,
        All = Fixed | Render,
    }

    readonly record struct Column(string Header, Files Files, Func<float> Value);

    /// <summary>The three file names of one recording, for a time stamp.</summary>
    public static string FileName(string stamp, int kind) => $"Animations_{stamp}_{FileKinds[kind]}.log";

    /// <summary>The stamp of a new recording: agents spawned within one second each get files of their own.</summary>
    public static string UniqueStamp(DateTime now) =>
        DiagnosticFiles.UniqueStamp(now, [.. FileKinds.Select(k => "Animations_{0}_" + k + ".log")]);

    protected override void OnCreate() => _controller = GetComponent<AnimationController>();

    // After every behaviour's spawn, so the controller has built its layers.
    public override void AfterSpawned()
    {
        _controller ??= GetComponent<AnimationController>();
        if (_controller is null)
        {
            Log.Warning("[AnimationsRecorder] No animation controller on " + Entity.Name);
            return;
        }
        var columns = new List<Column> { new("Time", Files.All, () => (float)Time.RealtimeSinceStartup) };
        foreach (var layer in _controller.Layers)
        {
            var prefix = "L|" + layer.Name;
            columns.Add(new(prefix + "|W", Files.Fixed, () => layer.Weight));
            columns.Add(new(prefix + "|IW", Files.Render, () => layer.InterpolatedWeight));
            columns.Add(new(prefix + "|PW", Files.All, layer.GetPlayableInputWeight));
            foreach (var state in layer.States)
                AddState(columns, layer.Name, state);
        }
        _fixedColumns = Pick(columns, Files.Fixed);
        _renderColumns = Pick(columns, Files.Render);
        _combinedColumns = [.. columns];
        var stamp = UniqueStamp(Clock());
        Open(_fixedRecorder, FileName(stamp, 0), _fixedColumns);
        Open(_renderRecorder, FileName(stamp, 1), _renderColumns);
        Open(_combinedRecorder, FileName(stamp, 2), _combinedColumns);
    }

    static void AddState(List<Column> columns, string prefix, AnimationState state)
    {
        var name = "S|" + prefix + "|" + state.Name;
        columns.Add(new(name + "|W", Files.Fixed, () => state.Weight));
        columns.Add(new(name + "|IW", Files.Render, () => state.InterpolatedWeight));
        columns.Add(new(name + "|PW", Files.All, state.GetPlayableInputWeight));
        if (state is IAnimationTimeProvider clip)
        {
            columns.Add(new(name + "|AT", Files.Fixed, () => clip.AnimationTime));
            columns.Add(new(name + "|IAT", Files.Render, () => clip.InterpolatedAnimationTime));
        }
        foreach (var child in state.States)
            AddState(columns, prefix + "|" + state.Name, child);
    }

    // "Time" and the graph weights belong to every file.
    static Column[] Pick(List<Column> columns, Files kind) => [.. columns.Where(c => (c.Files & kind) != 0)];

    static void Open(StatsRecorder recorder, string fileName, Column[] columns) =>
        recorder.Initialize(ApplicationUtility.GetFilePath(fileName), null, [.. columns.Select(c => c.Header)]);

    public override void FixedUpdateNetwork()
    {
        if (Runner is { IsForward: true })
            WriteRow(_fixedRecorder, _fixedColumns);
    }

    public override void Render()
    {
        WriteRow(_renderRecorder, _renderColumns);
        WriteRow(_combinedRecorder, _combinedColumns);
    }

    static void WriteRow(StatsRecorder recorder, Column[] columns)
    {
        if (!recorder.IsInitialized)
            return;
        foreach (var c in columns)
            recorder.Add(c.Value().ToString("F3", CultureInfo.InvariantCulture));
        recorder.Write();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _fixedRecorder.Deinitialize();
        _renderRecorder.Deinitialize();
        _combinedRecorder.Deinitialize();
    }
}
