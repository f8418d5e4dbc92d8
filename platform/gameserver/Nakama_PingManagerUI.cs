using System.Collections;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Session;

namespace Tellimo.SDK.Managers;

/// <summary>
/// Measures the round trip to the game server every few seconds during an online match and shows it as a label
/// and signal bars; warns with a popup when the latency stays high. The screen draws <see cref="Display"/>.
/// </summary>
public sealed class Nakama_PingManagerUI : GenericSingleton<Nakama_PingManagerUI>
{
    public int barCount = 3;
    public float pingCheckInterval = 5;
    public int goodThresholdMs = 50;
    public int warningThresholdMs = 100;
    public Color goodColor = new(0, 1, 0, 1);
    public Color warningColor = new(1, 0.92156863f, 0.015686275f, 1);
    public Color badColor = new(1, 0, 0, 1);
    public float highPingPopupDelaySeconds = 5;
    public bool isCheckingPing;

    bool _highPingShown;
    float _highPingStartTime = -1;
    PingDisplay? display;

    /// <summary>Alpha of an unlit bar.</summary>
    const float UnlitAlpha = 0.3f;

    const string LoopName = "MeasuringLoop";

    public PingDisplay Display => display ??= new PingDisplay(barCount);

    /// <summary>How the measurement is made; the game server's "ping_echo" unless a test replaces it.</summary>
    public Func<Task<int>> Measure { get; set; } = MatchHandler.CheckPingMs;

    public void StartPingCheck()
    {
        if (GameSessionManager.TryGet(out var sessions) && sessions.GameSession?.data?.gameName == nameof(GameName.Varnholt))
            return;
        if (isCheckingPing)
            return;
        isCheckingPing = true;
        StartRoutine(LoopName, MeasuringLoop());
    }

    /// <summary>Starts a measuring loop without the start test (for a control placed on the screen).</summary>
    public void DummyPing() => StartRoutine(LoopName, MeasuringLoop());

    /// <summary>
    /// Ends the measuring and hides the indicator, as when the run that started it is over: the desktop host calls
    /// it when the player leaves for its launcher, so no reading (or latency popup) follows them there and the next
    /// online match starts measuring afresh.
    /// </summary>
    public void StopPingCheck()
    {
        StopRoutine(LoopName);
        isCheckingPing = false;
        _highPingShown = false;
        _highPingStartTime = -1;
        Display.Visible = false;
        Display.RaiseChanged();
    }

    IEnumerator MeasuringLoop()
    {
        isCheckingPing = true;
        while (true)
        {
            var measurement = Measure();
            yield return Wait.Until(() => measurement.IsCompleted);
            ShowPing(measurement.IsCompletedSuccessfully ? measurement.Result : -1);
            yield return Wait.Seconds(pingCheckInterval);
        }
    }

    public LatencyClass Classify(int latencyMs) =>
        latencyMs < 0 ? LatencyClass.Bad
        : latencyMs <= goodThresholdMs ? LatencyClass.Good
        : latencyMs <= warningThresholdMs ? LatencyClass.Warning
        : LatencyClass.Bad;

    Color ColorOf(LatencyClass c) =>
        c switch
        {
            LatencyClass.Good => goodColor,
            LatencyClass.Warning => warningColor,
            _ => badColor,
        };

    public void ShowPing(int latencyMs)
    {
        var d = Display;
        d.Visible = true;
        if (latencyMs < 0)
        {
            d.Label = "Ping failed";
            d.LabelColor = badColor with { A = 1 };
            _highPingStartTime = -1;
            _highPingShown = false;
        }
        else
        {
            var colour = ColorOf(Classify(latencyMs));
            if (latencyMs > warningThresholdMs)
            {
                if (_highPingStartTime < 0)
                    _highPingStartTime = Time.UnscaledTime;
                if (!_highPingShown && Time.UnscaledTime - _highPingStartTime >= highPingPopupDelaySeconds)
                {
                    Popups.Show(
                        PopupTexts.HighLatencyTitle,
                        string.Format(System.Globalization.CultureInfo.InvariantCulture, PopupTexts.HighLatencySubtitle, latencyMs)
                    );
                    _highPingShown = true;
                }
            }
            else
            {
                _highPingShown = false;
                _highPingStartTime = -1;
            }
            d.Label = latencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";
            d.LabelColor = colour with { A = 1 };
        }
        UpdatePingStrengthUI(latencyMs);
    }

    /// <summary>Lights bars by class: good all, warning all but the last (at least one), bad one. A failed reading is bad.</summary>
    public void UpdatePingStrengthUI(int latencyMs)
    {
        var d = Display;
        var c = Classify(latencyMs);
        var count = d.Bars.Count;
        var lit = c switch
        {
            LatencyClass.Good => count,
            LatencyClass.Warning => Math.Max(count - 1, 1),
            _ => 1,
        };
        var colour = ColorOf(c);
        for (var i = 0; i < count; i++)
            d.SetBar(i, new PingBar(true, colour with { A = i < lit ? 1 : UnlitAlpha }));
        d.RaiseChanged();
    }

    public void SimulatePing() => ShowPing(Random.Shared.Next(10, 120));

    public void ShowLowInternetPing() => ShowPing(250);

    public void HideLowInternetPing() => ShowPing(45);
}
