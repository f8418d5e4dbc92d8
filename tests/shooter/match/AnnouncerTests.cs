/*
 * Runs the announcer in a headless game and compares the text of the lines it releases with what
 * each scenario should let through. The constructor builds a small scene around one announcer and
 * records its Announce events in a list; a test then hands Begin a set of announcements, changes
 * the shared context and advances time in fixed steps. Released lines pile up in order until a
 * test clears them, so one expectation can span two calls of Begin. A second class loads the
 * announcer's real scene and checks it for logged errors and a voice without position.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Match;

public sealed class AnnouncerTests : IDisposable
{
    const float Frame = 1f / 60;
    readonly HeadlessGame game = new();
    readonly Announcer announcer;
    readonly List<AnnouncementData> released = [];
    readonly AnnouncerContext context = new() { RemainingTime = 300 };

    public AnnouncerTests()
    {
        // Entities and components are in place before Initialize, and one frame runs before a test
        // can call Begin.
        var root = new Entity("Match").AddComponent<Tellimo.Shooter.Framework.Scene>();
        announcer = new Entity("Announcer", root.Entity).AddComponent<Announcer>();
        root.Initialize();
        announcer.Announce += released.Add;
        game.RunFrames(1);
    }

    public void Dispose() => game.Dispose();

    /// <summary>Fires while its switch is on; repeats unless made one-time.</summary>
    sealed class Switch : Announcement
    {
        public bool On;

        protected override bool CheckCondition(AnnouncerContext context) => On;
    }

    /// <summary>
    /// The sound argument is a length in seconds: 0.2 makes a silent clip of a fifth of
    /// DefaultSampleRate samples, while 0 leaves AudioMessage null. Lines share the KillsDone
    /// channel, and so compete, unless the caller replaces it.
    /// </summary>
    static AnnouncementData Line(string text, int priority = 0, float cooldown = 0, float valid = 3, float sound = 0) =>
        new()
        {
            TextMessage = text,
            Priority = priority,
            Channel = EAnnouncementChannel.KillsDone,
            Cooldown = cooldown,
            ValidTime = valid,
            AudioMessage =
                sound > 0
                    ? new AudioSetup { Clips = [AudioClip.Create(text, new float[(int)(sound * AudioClip.DefaultSampleRate)])] }
                    : null,
        };

    /// <summary>
    /// The switch is on from the start and nothing turns it off, so it is the one-time flag that
    /// keeps the line from coming back in later frames.
    /// </summary>
    static Switch Fires(AnnouncementData line, bool oneTime = true) =>
        new()
        {
            On = true,
            _defaultSetup = line,
            _oneTimeAnnouncement = oneTime,
        };

    /// <summary>
    /// Announcer and game advance in turn, one step each. A fraction of a step at the end runs in
    /// full, and float summing can add one more, so expectations need some margin around their
    /// times.
    /// </summary>
    void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            announcer.Run(context, Frame);
            game.RunFrames(1);
        }
    }

    string[] Texts => [.. released.Select(r => r.TextMessage)];

    [Fact]
    public void One_channel_keeps_one_waiting_line_the_higher_priority_and_on_a_tie_the_later_one()
    {
        announcer.Begin(context, [Fires(Line("low", 1, cooldown: 0.5f)), Fires(Line("high", 2, cooldown: 0.5f))]);
        // One second outlasts the 0.5 s cooldown, so "low" would show up here if it had been kept
        // waiting behind "high".
        Frames(1);
        // Equal priorities leave the order in the list to decide. The released lines are not
        // cleared in between, so the assertion below covers both rounds.
        announcer.Begin(context, [Fires(Line("first", 1, cooldown: 0.5f)), Fires(Line("second", 1, cooldown: 0.5f))]);
        Frames(1);
        Assert.Equal(["high", "second"], Texts);
    }

    [Fact]
    public void A_voiced_line_waits_for_the_voice_before_it_and_is_dropped_when_its_validity_runs_out()
    {
        var silent = Line("silent") with { Channel = EAnnouncementChannel.PlayersRemaining };
        // Each line has a channel of its own, so none displaces another and what is tested is the
        // order of the queue.
        announcer.Begin(
            context,
            [
                Fires(Line("long voice", 2, sound: 2)),
                Fires(Line("short voice", 1, sound: 0.2f) with { Channel = EAnnouncementChannel.TimeRemaining }),
                Fires(silent),
            ]
        );
        Frames(0.1f);
        // The first voice plays; the second stays first in the queue, and the silent line behind it waits too.
        Assert.Equal(["long voice"], Texts);
        Assert.Equal(["short voice", "silent"], announcer.WaitingAnnouncements.Select(w => w.TextMessage));
        // About 3.6 s have passed by the end: the long voice stops at 2 s, which leaves the short
        // one a second of its validity.
        Frames(3.5f);
        // The short voice goes out as soon as the long one ends, within its 3 s of validity, and the silent line after it.
        Assert.Equal(["long voice", "short voice", "silent"], Texts);

        released.Clear();
        // Now the voice lasts 4 s and the waiting line is valid for 3 s, so it lapses before its
        // turn. The empty queue after 5 s shows that it was removed and is not just late.
        announcer.Begin(
            context,
            [
                Fires(Line("long voice", 2, sound: 4)),
                Fires(Line("expires", 1, sound: 0.2f, valid: 3) with { Channel = EAnnouncementChannel.TimeRemaining }),
            ]
        );
        Frames(5);
        Assert.Equal(["long voice"], Texts);
        Assert.Empty(announcer.WaitingAnnouncements);
    }

    [Fact]
    public void The_time_left_fires_once_at_sixty_seconds_and_never_in_a_match_that_starts_with_less()
    {
        // Starting at 61 puts the clock above the mark, so 60 counts as reaching it; at 30 the
        // condition is long past and must not fire a second time.
        context.RemainingTime = 61;
        announcer.Begin(context, [MatchAnnouncements.TimeLeft()]);
        Frames(0.5f);
        context.RemainingTime = 60;
        Frames(0.5f);
        context.RemainingTime = 30;
        Frames(0.5f);
        Assert.Equal(["1 MINUTE LEFT"], Texts);

        released.Clear();
        context.RemainingTime = 45;
        announcer.Begin(context, [MatchAnnouncements.TimeLeft()]);
        Frames(0.5f);
        Assert.Empty(released);
    }

    [Theory]
    [InlineData(true, new[] { 42f })]
    [InlineData(false, new[] { 42f, 81f })]
    public void Players_left_fires_on_the_drop_through_its_count_at_most_once_in_thirty_seconds(bool oneTime, float[] expected)
    {
        var playersLeft = MatchAnnouncements.PlayersLeft(5, 1);
        playersLeft._oneTimeAnnouncement = oneTime;
        announcer.Begin(context, [playersLeft]);
        (int Players, float At)[] steps = [(7, 40), (6, 41), (5, 42), (6, 43), (5, 50), (4, 75), (6, 80), (5, 81)];
        var fired = new List<float>();
        foreach (var (players, at) in steps)
        {
            // Both values are set by hand and hold for the whole step, so the 39 s between 42 and
            // 81 cost no frames. At 81 the count drops from six to five again, late enough for the
            // repeating version, while the one-time version has already had its turn at 42.
            context.ActivePlayers = players;
            context.TimeSinceLevelLoad = at;
            var before = released.Count;
            Frames(1.5f);
            if (released.Count > before)
                fired.Add(at);
        }
        // 42: the drop to five; 50: too soon after; 75: four is at or below five, but the count was not above it.
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Kills_left_counts_from_the_deathmatch_score_limit_and_finishes_in_other_modes()
    {
        var host = new Entity("Rules");
        var deathmatch = host.AddComponent<DeathmatchGameplayMode>();
        // A limit of 4000 at 100 a kill is 40 kills. A best score of 3400 leaves six, so nothing
        // fires yet; 3500 leaves five and 3900 leaves one.
        deathmatch.ScoreLimit = 4000;
        deathmatch.ScorePerKill = 100;
        context.GameplayMode = deathmatch;
        context.BestScore = 3400;
        announcer.Begin(context, [MatchAnnouncements.KillsLeft(5, 1), MatchAnnouncements.KillsLeft(1, 2)]);
        Frames(1.5f);
        context.BestScore = 3500;
        Frames(1.5f);
        context.BestScore = 3900;
        Frames(1.5f);
        Assert.Equal(["5 KILLS LEFT", "1 KILL LEFT"], Texts);

        released.Clear();
        context.GameplayMode = host.AddComponent<EliminationGameplayMode>();
        var elimination = MatchAnnouncements.KillsLeft(5, 1);
        announcer.Begin(context, [elimination]);
        // Read straight after Begin with no frame run, so Begin itself has to finish an
        // announcement that has no deathmatch score to count from.
        Assert.True(announcer.Announcements[0].IsFinished);
    }

    [Fact]
    public void Streaks_fire_as_the_observed_player_scores_and_never_for_a_newly_observed_player()
    {
        announcer.Begin(
            context,
            [.. MatchAnnouncements.For(EGameplayType.Deathmatch).OfType<MultiKillAnnouncement>(), MultiKill2WithoutDeath()]
        );
        var me = PlayerRef.FromIndex(0);
        (PlayerRef Who, short Kills, byte InRow, byte WithoutDeath)[] steps =
        [
            (me, 0, 0, 0),
            (me, 1, 1, 1),
            (me, 2, 2, 2),
            (me, 3, 3, 3),
            (me, 4, 1, 4),
            (PlayerRef.FromIndex(5), 9, 2, 6),
            (me, 5, 2, 5),
            (me, 6, 2, 6),
        ];
        var heard = new List<string>();
        foreach (var (who, kills, inRow, withoutDeath) in steps)
        {
            context.PlayerStatistics = new PlayerStatistics
            {
                PlayerRef = who,
                Kills = kills,
                KillsInRow = inRow,
                KillsWithoutDeath = withoutDeath,
            };
            // Cleared before each step, so an entry in the heard list holds just the lines that
            // step caused.
            released.Clear();
            Frames(1.5f);
            heard.Add(string.Join("+", Texts));
        }
        // The fifth kill alone brings no double: the view has just come back from another player,
        // so there is no earlier count to compare with. The sixth fires although KillsInRow stays
        // at 2, because the kills went up. The other player's 2 in a row and 6 without death stay
        // silent for the same reason as the fifth.
        Assert.Equal(["", "", "DOUBLE KILL+EVEN", "TRIPLE KILL", "EVEN", "", "", "DOUBLE KILL+EVEN"], heard);
    }

    // Without the in-row rule a streak of two fires at 2, 4, 6 kills without dying.
    static MultiKillAnnouncement MultiKill2WithoutDeath()
    {
        // With no channel and no audio it can be heard in the same step as DOUBLE KILL.
        var a = MatchAnnouncements.MultiKill(2, inRow: false, "EVEN", 0);
        a._defaultSetup.Channel = EAnnouncementChannel.None;
        a._defaultSetup.AudioMessage = null;
        return a;
    }
}

/// <summary>The announcer's own scene, opened as a player opens it.</summary>
public sealed class AnnouncerSceneTests
{
    [Fact]
    public void The_announcer_scene_builds_whole_and_its_voice_is_not_placed_in_the_world()
    {
        Tellimo.Shooter.Content.Podium.AnnouncerScene.Register();
        using var scene = ShooterGame.Create();
        var failures = new List<string>();
        void Record(LogEntry e)
        {
            // The list is locked because log entries may arrive from more than one thread; entries
            // that do not name this scene are ignored.
            if (e.Level >= LogLevel.Error && e.Text.Contains("VarnholtAnnouncer", StringComparison.Ordinal))
                lock (failures)
                    failures.Add(e.Text);
        }
        // Attached before the load to catch errors raised while the scene is built. The event is
        // static, so the handler must come off even when loading throws, or it would outlive the
        // test.
        Log.Written += Record;
        try
        {
            scene.Load("VarnholtAnnouncer").RunFrames(2);
        }
        finally
        {
            Log.Written -= Record;
        }
        Assert.Empty(failures);
        var voice = scene.Host.Scenes.FindFirst<Announcer>()!.GetComponent<AudioEffect>()!;
        Assert.Same(voice.Entity.GetComponent<AudioSource>(), voice.AudioSource);
        // A spatial blend of 0 is plain 2D sound, so the distance to the listener does not change
        // its volume.
        Assert.Equal(0, voice.AudioSource.SpatialBlend);
    }
}
