/*
 * Builds a small stage for trying out the announcer and drives it with a made-up match instead of
 * a played one. Build creates the island, the announcer and the labels, and hands them to
 * AnnouncerStage. Each frame the stage turns key presses and elapsed time into changes on one
 * shared AnnouncerContext, then runs the announcer on it. Lines come back through the Announce
 * event to Show, which fills the big label and the feed, and Animate moves and fades the big one.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Content.Modes;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>
/// The announcer on its own, over a small island: a scripted match whose clock, players and kills move with keys, the
/// lines it releases shown big in their colours and listed with their feed text. 1-3 pick the mode's set; T runs the
/// clock to the last minute, K is a kill by the watched player, D their death, L a player out, S brings the
/// deathmatch leader within five kills of the limit, then within one.
/// </summary>
public static class AnnouncerScene
{
    public const string SceneName = "VarnholtAnnouncer";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        Backdrop.SmallIsland(world, distance: 160, height: 90);

        var root = new Entity("Announcer Stage").AddComponent<Framework.Scene>();
        var announcer = new Entity("Announcer", root.Entity).AddComponent<Announcer>();
        var stage = root.Entity.AddComponent<AnnouncerStage>();
        // Has to be set before the stage's OnStart, which reads it once to subscribe.
        stage.Announcer = announcer;

        var canvas = UiBuilder.Canvas("Announcer Canvas");
        var ui = new UiBuilder(canvas.Entity, Theme.Current);
        var band = ui.Panel("Line Band", Place.Center(900, 110, 0, 0), new Color(0.05f, 0.06f, 0.1f, 0.55f), shadow: false);
        stage.LineGroup = band.Entity.AddComponent<CanvasGroup>();
        // Hidden until the first line: Animate leaves the alpha alone while no line is showing.
        stage.LineGroup.Alpha = 0;
        stage.Line = ui.Under(band).Label("Line", "", Place.Stretch(), TextRole.Display, Alignment.MiddleCenter);
        var panel = ui.Panel("Panel", Place.TopLeft(560, 226, 24, -24));
        var p = ui.Under(panel);
        p.Label("Title", "<b>Announcer</b>", Place.TopStretch(40, 22, -14), TextRole.Heading);
        p.Label(
            "Keys",
            "1 deathmatch · 2 elimination · 3 battle royale\nT last minute · K kill · D death · L player out · S leader nears the limit",
            Place.TopStretch(52, 22, -54),
            TextRole.Caption
        );
        stage.State = p.Label("State", "", Place.TopStretch(100, 22, -108), TextRole.Body);
        var feed = ui.Panel("Feed", Place.TopRight(380, 226, -24, -24));
        var f = ui.Under(feed);
        f.Label("Feed Title", "FEED", Place.TopStretch(30, 18, -12), TextRole.Caption);
        stage.Feed = f.Label("Feed Lines", "", Place.Stretch(18, 14, 18, 44), TextRole.Body, Alignment.UpperLeft);
        // Comes last, once the stage has its announcer and labels.
        root.Initialize();
    }
}

/// <summary>The scripted match behind the announcer scene, and what shows the released lines.</summary>
public sealed class AnnouncerStage : Component
{
    public Announcer? Announcer;
    public Label? Line;
    public CanvasGroup? LineGroup;
    public Label? State;
    public Label? Feed;

    readonly AnnouncerContext context = new();
    readonly List<string> feed = [];
    GameplayMode? deathmatch;
    GameplayMode? elimination;
    EGameplayType type;
    /// <summary>
    /// Seconds the current line has been on screen; negative means no line is showing.
    /// </summary>
    float lineShown = -1;
    float lineDuration;

    protected override void OnStart()
    {
        // The rules are tuned by the same templates as real matches, so the score and time limits
        // that the announcer reads here follow any retuning.
        var rules = new Entity("Rules", Entity);
        var d = rules.AddComponent<DeathmatchGameplayMode>();
        GameplayModeTemplates.Deathmatch(d);
        var e = rules.AddComponent<EliminationGameplayMode>();
        GameplayModeTemplates.Elimination(e);
        deathmatch = d;
        elimination = e;
        // Subscribed before Begin, so a line released as the match begins is shown as well.
        if (Announcer is not null)
            Announcer.Announce += Show;
        Begin(EGameplayType.Deathmatch);
    }

    void Begin(EGameplayType kind)
    {
        type = kind;
        // Battle royale borrows the elimination rules, as two sets are built here; its own clock
        // and announcement set are chosen below.
        context.GameplayMode = kind == EGameplayType.Deathmatch ? deathmatch : elimination;
        // Starts at 300 s for deathmatch and 600 s for elimination; battle royale stays at 0,
        // which OnUpdate does not count down.
        context.RemainingTime = kind == EGameplayType.BattleRoyale ? 0 : context.GameplayMode!.TimeLimit;
        context.ActivePlayers = 8;
        context.BestScore = 0;
        context.PlayerStatistics = new PlayerStatistics { PlayerRef = Netcode.PlayerRef.FromIndex(0) };
        Announcer?.Begin(context, MatchAnnouncements.For(kind));
    }

    void Show(AnnouncementData line)
    {
        // The big text and the feed text are independent: a line with just a feed message leaves
        // the current big line running.
        if (Line is not null && !string.IsNullOrEmpty(line.TextMessage))
        {
            Line.Text = line.TextMessage;
            Line.Color = line.Color;
            LineGroup?.Transform.LocalScale = new Vector3(1.25f);
            lineShown = 0;
            lineDuration = line.Duration;
        }
        if (!string.IsNullOrEmpty(line.FeedMessage))
        {
            feed.Insert(0, line.FeedMessage);
            // Newest first, so the eighth entry pushes out the oldest.
            if (feed.Count > 7)
                feed.RemoveAt(feed.Count - 1);
        }
    }

    protected override void OnUpdate()
    {
        // Keys and the clock change the context before the announcer runs, so a press counts in
        // the same frame; Animate follows, so a line released now gets its first step at once.
        Keys();
        if (context.RemainingTime > 0)
            context.RemainingTime = MathF.Max(0, context.RemainingTime - Time.DeltaTime);
        context.TimeSinceLevelLoad += Time.DeltaTime;
        Announcer?.Run(context, Time.DeltaTime);
        Animate();
        var s = context.PlayerStatistics;
        State?.Text = (
            $"{type} · {TimeSpan.FromSeconds(context.RemainingTime):m\\:ss} left · {context.ActivePlayers} players\n"
            + $"leader {context.BestScore} · you: {s.Kills} kills, {s.KillsInRow} in a row, {s.KillsWithoutDeath} unbroken\n"
            + $"{Announcer?.WaitingAnnouncements.Count ?? 0} waiting"
        );
        Feed?.Text = string.Join("\n", feed);
    }

    void Keys()
    {
        if (Input.GetKeyDown(Key.Digit1))
            Begin(EGameplayType.Deathmatch);
        if (Input.GetKeyDown(Key.Digit2))
            Begin(EGameplayType.Elimination);
        if (Input.GetKeyDown(Key.Digit3))
            Begin(EGameplayType.BattleRoyale);
        // Stops two seconds short of the last minute, so the clock then crosses 60 by itself. With
        // 62 s or less left, or no clock, the key does nothing.
        if (Input.GetKeyDown(Key.T) && context.RemainingTime > 62)
            context.RemainingTime = 62;
        // Edited here and stored back after both keys: K and D in one frame count the kill but
        // leave both streaks at zero.
        var s = context.PlayerStatistics;
        if (Input.GetKeyDown(Key.K))
        {
            s.Kills++;
            s.KillsInRow++;
            s.KillsWithoutDeath++;
            s.Score += 100;
            // The leader's score does not drop. In deathmatch S lifts it to 1500, then 1900, and
            // the watched player's kills raise it further once their own score passes it.
            context.BestScore = Math.Max(context.BestScore, s.Score);
        }
        if (Input.GetKeyDown(Key.D))
        {
            // A death ends the streaks but keeps kills and score, in line with the templates' zero
            // points per death.
            s.KillsInRow = 0;
            s.KillsWithoutDeath = 0;
        }
        context.PlayerStatistics = s;
        if (Input.GetKeyDown(Key.L))
            context.ActivePlayers = Math.Max(1, context.ActivePlayers - 1);
        // The leader comes within five kills of the limit, then within one.
        if (Input.GetKeyDown(Key.S) && context.GameplayMode is DeathmatchGameplayMode d)
            context.BestScore = Math.Max(
                context.BestScore,
                context.BestScore < d.ScoreLimit - 5 * d.ScorePerKill ? d.ScoreLimit - 5 * d.ScorePerKill : d.ScoreLimit - d.ScorePerKill
            );
    }

    // The line pops in, settles, and fades out at the end of its duration.
    void Animate()
    {
        if (lineShown < 0 || Line is null || LineGroup is null)
            return;
        lineShown += Time.DeltaTime;
        // Runs from 0 to 1 over the first 0.18 s. OutBack overshoots 1 before settling, so the
        // scale goes from 1.25 to slightly under 1 and then rests at 1.
        var pop = MathF.Min(1, lineShown / 0.18f);
        LineGroup.Transform.LocalScale = new Vector3(1.25f - 0.25f * Easing.Evaluate(Ease.OutBack, pop));
        // Fully opaque until the last 0.4 s: a 3 s line starts fading at 2.6 s and is at half
        // alpha at 2.8 s.
        LineGroup.Alpha = Math.Clamp((lineDuration - lineShown) / 0.4f, 0, 1);
        // The alpha has already been clamped to 0 by now, so stopping here leaves the band hidden.
        if (lineShown > lineDuration)
            lineShown = -1;
    }
}
