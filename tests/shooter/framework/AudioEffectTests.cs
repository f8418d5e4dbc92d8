/*
 * Exercises AudioEffect and its helpers without a sound device: interruption rules, fades, delays,
 * repeats, choice of clip, sharing sounds across a group, and cross-fading. Setup and Clip make
 * silent sounds of a known length, and Effect creates an entity in the headless game. Tests start
 * a sound, advance the game by seconds or frames, and then read the effect and its AudioSource.
 * Game time moves when the game is run, so the order of Play, Run and the assertions decides what
 * is seen.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class AudioEffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own game.
    /// </summary>
    readonly HeadlessGame game = new();

    /// <summary>
    /// The samples are left at zero; what matters to the tests is the length, which sets how long
    /// the clip plays.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// Without names it makes a single clip called "a". Two calls give separate setups even when
    /// their values match, which is how the tests obtain a "different" setup.
    /// </summary>
    static AudioSetup Setup(float seconds = 1, params string[] names) =>
        new() { Clips = names.Length == 0 ? [Clip("a", seconds)] : [.. names.Select(n => Clip(n, seconds))] };

    /// <summary>
    /// The source is added before the effect that plays through it, and one frame is run before the
    /// effect is handed out.
    /// </summary>
    AudioEffect Effect(string name = "Effect")
    {
        var entity = new Entity(name);
        entity.AddComponent<AudioSource>();
        var effect = entity.AddComponent<AudioEffect>();
        game.RunFrames(1);
        return effect;
    }

    [Theory]
    [InlineData(EForceBehaviour.None, false, false)]
    [InlineData(EForceBehaviour.None, true, false)]
    [InlineData(EForceBehaviour.ForceAny, true, true)]
    [InlineData(EForceBehaviour.ForceAny, false, true)]
    [InlineData(EForceBehaviour.ForceDifferentSetup, true, false)]
    [InlineData(EForceBehaviour.ForceDifferentSetup, false, true)]
    [InlineData(EForceBehaviour.ForceSameSetup, true, true)]
    [InlineData(EForceBehaviour.ForceSameSetup, false, false)]
    public void A_busy_effect_is_interrupted_only_as_the_force_mode_allows(EForceBehaviour force, bool sameSetup, bool restarts)
    {
        var effect = Effect();
        var first = Setup();
        effect.Play(first);
        // Long enough that a source left alone is well past the 0.1 s mark, so a time below it can
        // only mean a restart.
        game.Run(0.3);
        var next = sameSetup ? first : Setup();
        effect.Play(next, force);
        Assert.Equal(restarts ? next : first, effect.CurrentSetup);
        Assert.Equal(restarts, effect.AudioSource.Time < 0.1f);
    }

    [Fact]
    public void Replacing_a_sound_fades_it_out_before_the_delayed_new_one_and_a_short_delay_plays_at_once()
    {
        var effect = Effect();
        var old = Setup(2);
        old.FadeOut = 0.3f;
        effect.Play(old);
        game.Run(0.2);
        var next = Setup(2, "next");
        // The old sound fades for 0.3 s and the new one waits another 0.1 s, so the change falls
        // at about 0.4 s. The checks sit either side of it: at 0.35 s the old clip is still loaded
        // but quiet, and at 0.45 s the new one is at full volume.
        next.Delay = 0.1f;
        effect.Play(next, EForceBehaviour.ForceAny);
        Assert.True(effect.IsPlaying);
        game.Run(0.35);
        Assert.Equal("a", effect.AudioSource.Clip!.Name);
        Assert.True(effect.AudioSource.Volume < 0.3f);
        game.Run(0.1);
        Assert.Equal(("next", 1f), (effect.AudioSource.Clip!.Name, effect.AudioSource.Volume));

        var quick = Setup(1, "quick");
        // A delay this short is skipped: the clip is already playing when Play returns, with no
        // frame run in between.
        quick.Delay = 0.005f;
        // Stops without a fade, so the next Play finds an idle effect and has nothing to fade out
        // first.
        effect.Stop(forceImmediateStop: true);
        effect.Play(quick);
        Assert.Equal("quick", effect.AudioSource.Clip!.Name);
        Assert.True(effect.AudioSource.IsPlaying);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.25f)]
    public void A_delayed_start_is_heard_on_the_frame_its_delay_ends(float delay)
    {
        var effect = Effect();
        var setup = Setup();
        setup.Delay = delay;
        var start = Time.Now;
        effect.Play(setup);
        game.RunUntil(() => effect.AudioSource.IsPlaying, 2, "the start");
        // The tolerance is one millisecond, so a start that came a frame late would fail.
        Assert.Equal(delay, Time.Now - start, 1e-3f);
    }

    [Fact]
    public void A_pending_start_delay_already_counts_as_playing_and_a_disable_cancels_it()
    {
        var effect = Effect();
        var setup = Setup();
        setup.Delay = 0.5f;
        effect.Play(setup);
        // The effect reports that it is playing while its source is still silent; callers that
        // look for an idle effect must not take this one.
        Assert.True(effect.IsPlaying);
        Assert.False(effect.AudioSource.IsPlaying);
        effect.Enabled = false;
        effect.Enabled = true;
        // Runs past the 0.5 s delay, so a start that had survived the disable would have shown
        // itself.
        game.Run(1);
        Assert.False(effect.IsPlaying);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void A_repeating_setup_plays_its_clip_the_given_number_of_times(int repeatPlayCount, int plays)
    {
        var effect = Effect();
        var setup = Setup(0.2f, "x", "y", "z");
        (setup.Repeat, setup.RepeatPlayCount, setup.RepeatDelay) = (true, repeatPlayCount, 0.1f);
        effect.Play(setup);
        var index = effect.LastPlayedClipIndex;
        // The first play begins inside Play, before the loop, so it is counted here and `was`
        // starts as true. After that, each change from silent to playing adds one.
        var starts = 1;
        var was = true;
        for (var frame = 0; frame < 90; frame++)
        {
            game.RunFrames(1);
            var now = effect.AudioSource.IsPlaying;
            if (now && !was)
                starts++;
            was = now;
            // A repeat keeps the clip chosen at the start, though the setup has three to pick
            // from.
            Assert.Equal(index, effect.LastPlayedClipIndex);
        }
        Assert.Equal(plays, starts);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// A draw equal to the last index moves on by one and wraps: draw 2 after 2 of 3 gives 0. Any
    /// other draw stands, and with a single clip the answer is 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 2)]
    [InlineData(2, 2, 3, 0)]
    [InlineData(0, 1, 3, 0)]
    [InlineData(0, 0, 1, 0)]
    public void The_next_clip_is_never_the_last_one_while_there_is_a_choice(int draw, int last, int count, int expected) =>
        Assert.Equal(expected, AudioEffect.NextIndex(draw, last, count));

    [Fact]
    public void A_group_gives_a_new_sound_to_an_idle_effect_else_to_the_one_furthest_into_its_clip()
    {
        var effects = new[] { Effect("A"), Effect("B"), Effect("C") };
        var setup = Setup(3);
        Assert.True(effects.PlaySound(setup));
        // The pauses give the three effects different playing times, which decide who is replaced
        // later.
        game.Run(0.3);
        Assert.True(effects.PlaySound(setup));
        game.Run(0.3);
        Assert.True(effects.PlaySound(setup));
        // A at 0.6 s, B at 0.3 s, C just begun: only A is past half a second.
        Assert.False(effects.PlaySound(setup, EForceBehaviour.None));
        var other = Setup(3, "other");
        Assert.True(effects.PlaySound(other, EForceBehaviour.ForceAny));
        // A, the furthest into its clip, has taken the new sound while B and C keep theirs.
        Assert.Equal([other, setup, setup], effects.Select(e => e.CurrentSetup));
        // Nobody past half a second now: even ForceAny gives up.
        Assert.False(effects.PlaySound(other, EForceBehaviour.ForceAny));
        // A missing group is accepted and reports that nothing was played.
        Assert.False(((AudioEffect[]?)null).PlaySound(other, EForceBehaviour.ForceAny));
    }

    [Fact]
    public void A_cross_fade_on_a_silent_source_starts_the_new_clip_silent_and_brings_it_in_when_a_fade_out_would_end()
    {
        var effect = Effect();
        var source = effect.AudioSource;
        // The silent source still waits out the fade it does not need: 0.1 + 0.2 s, then the 0.1 s
        // fade-in delay. The volume therefore rises from 0.4 s to 0.6 s, and the checks at 0.35 s
        // and 0.65 s fall just outside that span.
        var routine = source.CrossFade(
            effect,
            Clip("in", 3),
            fadeOut: 0.2f,
            fadeIn: 0.2f,
            fadeOutDelay: 0.1f,
            fadeInDelay: 0.1f,
            volume: 0.8f
        );
        Assert.NotNull(routine);
        Assert.Equal(("in", 0f), (source.Clip!.Name, source.Volume));
        game.Run(0.35);
        Assert.Equal(0f, source.Volume);
        game.Run(0.3);
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
    }

    public void Dispose()
    {
        // The game goes first, while the static state it may still use is in place; the reset then
        // keeps this test's leftovers from the next one.
        game.Dispose();
        StaticState.ResetAll();
    }
}
