/*
 * Builds the list of announcements for a match mode, pairing each condition's threshold with a
 * text, colour, priority and voice. For picks the list, the factory methods fill in the
 * conditions, and Line wraps the wording into queue data with shared timing. Reading a property of
 * Voices synthesises its clip on first use and keeps it by name, so the first For call of a mode
 * bears that cost and later calls reuse the clips. The announcements themselves are new objects on
 * each call, and a mode the switch does not list gets an empty array.
 */
using System.Collections.Concurrent;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The announcements of each mode and their voices. A voice line is a short stinger tone followed by a voice-like
/// phrase: a buzzing source through two vowel formants, one syllable per spoken beat, so each line has a rhythm and
/// contour of its own. Lines wait up to <see cref="ValidTime"/> in the queue, longer than their cooldown.
/// </summary>
public static class MatchAnnouncements
{
    /// <summary>
    /// While a line waits out these 0.3 s, another of the same channel and equal or higher priority
    /// can replace it, so a quick follow-up is heard instead of both.
    /// </summary>
    const float Cooldown = 0.3f;
    /// <summary>
    /// Counted from queueing, like the cooldown, so a line has about 2.7 s in which it can go out
    /// before the announcer drops it.
    /// </summary>
    const float ValidTime = 3;
    const float Duration = 2.5f;

    static readonly Color TimeColor = Color.Hex("#FFC857");
    static readonly Color PlayersColor = Color.Hex("#7FD4FF");
    static readonly Color KillsLeftColor = Color.Hex("#FF8A5B");
    static readonly Color StreakColor = Color.Hex("#FF5E7E");

    /// <summary>The authored set of a mode, fresh each call.</summary>
    public static Announcement[] For(EGameplayType type) =>
        type switch
        {
            EGameplayType.Deathmatch => [TimeLeft(), KillsLeft(5, 1), KillsLeft(1, 2), .. Streaks()],
            EGameplayType.Elimination => [TimeLeft(), PlayersLeft(5, 1), PlayersLeft(2, 2), .. Streaks()],
            EGameplayType.BattleRoyale => [PlayersLeft(5, 1), PlayersLeft(2, 2), .. Streaks()],
            _ => [],
        };

    /// <summary>
    /// All three share one channel, so the rising priorities decide when several fire together: a
    /// third kill in a row that is also the fifth without dying queues only KILLING SPREE. The
    /// in-row entries need an exact match, so a fourth kill in a row calls neither of them.
    /// </summary>
    static Announcement[] Streaks() =>
        [
            MultiKill(2, inRow: true, "DOUBLE KILL", 1),
            MultiKill(3, inRow: true, "TRIPLE KILL", 2),
            MultiKill(5, inRow: false, "KILLING SPREE", 3),
        ];

    /// <summary>
    /// Text, feed and voice all say one minute, so they must change together with _remainingTime.
    /// </summary>
    public static RemainingTimeAnnouncement TimeLeft() =>
        new()
        {
            _remainingTime = 60,
            _defaultSetup = Line(EAnnouncementChannel.TimeRemaining, 1, "1 MINUTE LEFT", "One minute left", TimeColor, Voices.MinuteLeft),
        };

    /// <summary>
    /// Fires on a drop from above the threshold to it or below, and only later than 30 s after
    /// level load. A drop from 6 players to 2 in one frame fires both the 5 and the 2 line; they
    /// share a channel, so the one with priority 2 is kept. Thresholds above 2 all take the
    /// FiveLeft voice.
    /// </summary>
    public static RemainingPlayersAnnouncement PlayersLeft(int players, int priority) =>
        new()
        {
            _remainingPlayers = players,
            _minNextAnnouncementTime = 30,
            _defaultSetup = Line(
                EAnnouncementChannel.PlayersRemaining,
                priority,
                $"{players} PLAYERS LEFT",
                $"{players} players left",
                PlayersColor,
                players <= 2 ? Voices.TwoLeft : Voices.FiveLeft
            ),
        };

    /// <summary>
    /// The condition turns kills into a score: with a limit of 20 and 1 point per kill, 5 kills
    /// left means a best score of 15. Any count other than 1 takes the FiveKillsLeft voice, so a
    /// new count needs a clip of its own to be spoken correctly.
    /// </summary>
    public static RemainingKillsAnnouncement KillsLeft(int kills, int priority) =>
        new()
        {
            _kills = kills,
            _defaultSetup = Line(
                EAnnouncementChannel.KillsRemaining,
                priority,
                kills == 1 ? "1 KILL LEFT" : $"{kills} KILLS LEFT",
                kills == 1 ? "The leader needs 1 more kill" : $"The leader needs {kills} more kills",
                KillsLeftColor,
                kills == 1 ? Voices.OneKillLeft : Voices.FiveKillsLeft
            ),
        };

    /// <summary>Streaks repeat: every double kill is called, and the spree at every fifth kill without dying.</summary>
    public static MultiKillAnnouncement MultiKill(int kills, bool inRow, string text, int priority) =>
        new()
        {
            _kills = kills,
            _inRowOnly = inRow,
            _oneTimeAnnouncement = false,
            _defaultSetup = Line(
                EAnnouncementChannel.KillsDone,
                priority,
                text,
                "",
                StreakColor,
                kills switch
                {
                    2 => Voices.DoubleKill,
                    3 => Voices.TripleKill,
                    _ => Voices.Spree,
                }
            ),
        };

    /// <summary>
    /// ValidCooldown stays zero here because the announcer sets it from ValidTime when it queues
    /// the line.
    /// </summary>
    static AnnouncementData Line(EAnnouncementChannel channel, int priority, string text, string feed, Color color, AudioClip voice) =>
        new()
        {
            Channel = channel,
            Priority = priority,
            TextMessage = text,
            FeedMessage = feed,
            Color = color,
            Cooldown = Cooldown,
            Duration = Duration,
            ValidTime = ValidTime,
            AudioMessage = new AudioSetup { Clips = [voice], Volume = 0.9f },
        };

    /// <summary>The synthesised voice lines, made once each.</summary>
    public static class Voices
    {
        /// <summary>
        /// Static, so clips outlast a match and are shared by every announcement that uses the same
        /// voice.
        /// </summary>
        static readonly ConcurrentDictionary<string, AudioClip> Made = new();

        // Vowel formants in hertz: the first two resonances of a voice saying it.
        static readonly (float F1, float F2) A = (780, 1250),
            E = (520, 1850),
            I = (320, 2300),
            O = (500, 880),
            U = (330, 820);

        /// <summary>
        /// Each syllable is a vowel, its length in seconds and its starting pitch. The pitch falls
        /// through the countdown lines, here from 150 to 118, while the streak lines end on their
        /// highest and longest syllable.
        /// </summary>
        public static AudioClip MinuteLeft => Make("MinuteLeft", Warning, (I, 0.16f, 150), (U, 0.18f, 140), (E, 0.2f, 132), (E, 0.3f, 118));
        public static AudioClip FiveLeft => Make("FiveLeft", Alert, (A, 0.3f, 146), (E, 0.2f, 138), (E, 0.3f, 124));
        public static AudioClip TwoLeft => Make("TwoLeft", Alert, (U, 0.32f, 156), (E, 0.2f, 140), (E, 0.34f, 122));
        public static AudioClip FiveKillsLeft => Make("FiveKillsLeft", Warning, (A, 0.28f, 150), (I, 0.22f, 142), (E, 0.3f, 126));
        public static AudioClip OneKillLeft => Make("OneKillLeft", Alert, (U, 0.26f, 160), (I, 0.22f, 150), (E, 0.34f, 128));
        public static AudioClip DoubleKill => Make("DoubleKill", Fanfare, (A, 0.16f, 170), (O, 0.14f, 160), (I, 0.36f, 190));
        public static AudioClip TripleKill => Make("TripleKill", Fanfare, (I, 0.16f, 180), (O, 0.14f, 170), (I, 0.4f, 210));
        public static AudioClip Spree => Make("Spree", Fanfare, (I, 0.16f, 175), (I, 0.14f, 185), (I, 0.42f, 220));

        /// <summary>Two falling bell tones: attention, time or score is running out.</summary>
        static void Warning(SoundDesign s) => s.Triangle(988).Step(0.12f, 740).Envelope(0.004f, 0.08f, 0.5f, 0.1f).For(0.26f).Volume(0.32f);

        /// <summary>A low double pulse: the field is thinning.</summary>
        static void Alert(SoundDesign s) =>
            s.Square(330, 0.3f)
                .LowPass(2200)
                .Envelope(0.003f, 0.04f, 0.6f, 0.03f)
                .For(0.1f)
                .Volume(0.2f)
                .Layer(l => l.Square(330, 0.3f).LowPass(2200).Envelope(0.003f, 0.04f, 0.6f, 0.05f).At(0.14f).For(0.12f).Volume(0.2f));

        /// <summary>A quick rising arpeggio: a streak to celebrate.</summary>
        static void Fanfare(SoundDesign s) =>
            s.Square(659.25f, 0.25f)
                .Arpeggio(0.06f, 0, 4, 7, 12)
                .LowPass(5200)
                .Envelope(0.003f, 0.06f, 0.5f, 0.08f)
                .For(0.26f)
                .Volume(0.24f);

        /// <summary>
        /// The name alone is the cache key: a second call with the same name returns the first
        /// clip, whatever stinger or syllables it passes. Threads racing on a new name may each
        /// build a clip, but all receive the one that was stored.
        /// </summary>
        static AudioClip Make(
            string name,
            Action<SoundDesign> stinger,
            params ((float F1, float F2) Vowel, float Seconds, float Pitch)[] syllables
        )
        {
            // Speech starts after the stingers, whose notes are timed to end by 0.26 s; a longer
            // stinger would run into the first syllable.
            const float voiceStart = 0.3f;
            // Adds 0.15 s after the last syllable. MinuteLeft has 0.84 s of syllables, so its clip
            // lasts 0.3 + 0.84 + 0.15 = 1.29 s.
            var length = voiceStart + syllables.Sum(s => s.Seconds) + 0.15f;
            return Made.GetOrAdd(
                name,
                _ =>
                    Sfx.Build(
                        "Announce" + name,
                        length,
                        s =>
                        {
                            stinger(s);
                            var at = voiceStart;
                            foreach (var (vowel, seconds, pitch) in syllables)
                            {
                                // A copy for the lambdas to capture: at moves on below, and a
                                // lambda run after that would read the later time.
                                var start = at;
                                // Two formants over one buzzing source, each a layer of its own; the syllable glides down a little.
                                s.Layer(l =>
                                    l.Saw(pitch)
                                        .Sweep(pitch * 0.9f, seconds)
                                        .BandPass(vowel.F1, null, 4)
                                        .Vibrato(5.5f, 0.15f)
                                        .Envelope(0.02f, seconds * 0.3f, 0.7f, 0.06f)
                                        .At(start)
                                        .For(seconds)
                                        .Volume(0.9f)
                                );
                                // Same pitch, glide and start as the layer above, so the two blend
                                // into one vowel; the upper formant is mixed at half the volume.
                                s.Layer(l =>
                                    l.Saw(pitch)
                                        .Sweep(pitch * 0.9f, seconds)
                                        .BandPass(vowel.F2, null, 5)
                                        .Envelope(0.02f, seconds * 0.3f, 0.6f, 0.06f)
                                        .At(start)
                                        .For(seconds)
                                        .Volume(0.45f)
                                );
                                // Syllables follow without a gap: those of MinuteLeft start at
                                // 0.3, 0.46, 0.64 and 0.84 s.
                                at += seconds;
                            }
                        }
                    )
            );
        }
    }
}
