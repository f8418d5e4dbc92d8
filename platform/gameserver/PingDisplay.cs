using Tellimo.Engine;

namespace Tellimo.SDK.Managers;

/// <summary>One signal bar as the latency widget draws it.</summary>
public readonly record struct PingBar(bool Enabled, Color Color);

/// <summary>
/// What the latency widget shows: the screen binds to this and redraws on <see cref="Changed"/>. It holds no
/// logic of its own; <see cref="Nakama_PingManagerUI"/> writes it.
/// </summary>
public sealed class PingDisplay
{
    readonly PingBar[] bars;

    public PingDisplay(int barCount) => bars = new PingBar[Math.Max(barCount, 1)];

    public bool Visible { get; internal set; }

    /// <summary>"{0} ms" or "Ping failed".</summary>
    public string Label { get; internal set; } = "";

    public Color LabelColor { get; internal set; } = Color.White;

    public IReadOnlyList<PingBar> Bars => bars;

    internal void SetBar(int index, PingBar bar) => bars[index] = bar;

    public event Action? Changed;

    internal void RaiseChanged() => Changed?.Invoke();
}

/// <summary>Latency classes: the label colour and the bars follow them.</summary>
public enum LatencyClass
{
    Good,
    Warning,
    Bad,
}
