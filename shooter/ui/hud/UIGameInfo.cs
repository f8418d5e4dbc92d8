/*
 * Averages frame rate and round trip over windows of just over a quarter second, so the labels
 * stay readable. UpdateInfo must run once per frame, because each call counts as one frame and
 * adds one latency sample. Numbers are turned into text only when the rounded value changes.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The session strip of the scoreboards: game and session name, region, frame rate, latency, connection.</summary>
public sealed class UIGameInfo : Component
{
    public Label? GameNameText;
    public Label? SessionNameText;
    public Label? RegionText;
    public Label? FpsText;
    public Label? RttText;
    public Label? ConnectionTypeText;

    /// <summary>
    /// Starts at -1, which no computed frame rate equals, so the first window writes the label.
    /// </summary>
    int lastFPS = -1;
    int lastRTT = -1;
    int frameCount;
    float deltaTime;
    double rtt;
    HudConnectionType connectionType;

    public void UpdateInfo(IHudSession session, bool full, float dt)
    {
        frameCount++;
        deltaTime += dt;
        rtt += session.RoundTripTime;
        if (deltaTime > 0.25f)
        {
            // For example, 15 frames in 0.26 s give 57.7, shown as 58 FPS; if their round trips
            // sum to 0.75 s, the average below is 750 / 15 = 50 ms.
            var fps = (int)Math.Round(frameCount / deltaTime, MidpointRounding.ToEven);
            if (fps != lastFPS)
            {
                FpsText.SetText(HudNumbers.Plain(fps) + " FPS");
                lastFPS = fps;
            }
            var ms = (int)(rtt * 1000 / frameCount);
            if (ms != lastRTT)
            {
                RttText.SetText(ms <= 0 ? "---" : HudNumbers.Plain(ms) + " ms");
                lastRTT = ms;
            }
            frameCount = 0;
            deltaTime = 0;
            rtt = 0;
        }
        if (session.ConnectionType != connectionType)
        {
            connectionType = session.ConnectionType;
            ConnectionTypeText.SetText(connectionType.ToString());
        }
        if (full)
        {
            GameNameText.SetText(session.GameName);
            SessionNameText.SetText(session.SessionName);
            RegionText.SetText(session.Region);
        }
    }
}
