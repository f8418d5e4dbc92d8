/*
 * Runs tweens in a HeadlessGame, whose simulated time moves as far as a test asks, and compares a
 * plain float with the value its tween should have reached by then. NewHolder supplies the float
 * on a component and TweenValue ties a linear tween to it, so a test adds just the delay, ease,
 * loops or sequence it is about. The tests create the game before their holders and tweens.
 * Callbacks write to counters and lists, which show when and in what order things happened.
 */
using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.Tweens;

public class TweenTests
{
    // 1/60 s frames. A tween made between frames moves in the next one; one made during a frame, from the next.
    const float Frame = 1f / 60;

    sealed class Holder : Component
    {
        public float Value;
    }

    static Holder NewHolder(float value = 0)
    {
        var h = new Entity("Holder").AddComponent<Holder>();
        h.Value = value;
        return h;
    }

    /// <summary>
    /// Linear easing keeps the expected values simple: start + (end - start) * elapsed / duration.
    /// The holder is the target, so destroying its entity ends the tween; a later SetEase replaces
    /// the linear one.
    /// </summary>
    static Tweener<float> TweenValue(Holder h, float end, float duration) =>
        Tween.To(() => h.Value, v => h.Value = v, end, duration).SetTarget(h).SetEase(Ease.Linear);

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_starts()
    {
        using var game = new HeadlessGame();
        var h = NewHolder(0);
        var started = 0;
        var fade = TweenValue(h, 10, 1).SetDelay(0.5f).OnStart(() => started++);
        game.Run(0.2);
        // Something else moves the value during the delay.
        h.Value = 4;
        // Now 0.4 s in, still inside the 0.5 s delay, so the tween must neither have started nor
        // have overwritten the 4.
        game.Run(0.2);
        Assert.Equal(0, started);
        Assert.Equal(4, h.Value);
        game.Run(0.2);
        Assert.Equal(1, started);
        // The start value is the 4 found when the delay ran out, not the 0 at creation. At 0.6 s
        // the tween has played 0.1 s: 4 + (10 - 4) * 0.1 = 4.6. A frame too many or too few would
        // be off by 0.1, well outside the tolerance.
        Assert.Equal(4, fade.StartValue);
        Assert.Equal(4.6f, h.Value, 0.02f);
        game.Run(1);
        Assert.Equal(10, h.Value);
        Assert.False(fade.IsActive);
    }

    /// <summary>
    /// Half way, OutQuad gives 1 - 0.5² = 0.75, OutCubic 1 - 0.5³ = 0.875 and InQuad 0.5² = 0.25.
    /// OutBack is checked at its end, where the overshoot must have come back to exactly the end
    /// value.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Eases_shape_the_progress(Ease ease, float at, float expected)
    {
        using var game = new HeadlessGame();
        var h = NewHolder();
        TweenValue(h, 1, 1).SetEase(ease);
        // For 0.5 this asks for 29.5 frames, and the value checked is that of frame 30, 30/60 of
        // the way. Stopping at 29 would give 0.48 and fail. The half frame keeps float error from
        // deciding the count.
        game.Run(at - Frame / 2);
        Assert.Equal(expected, h.Value, 2);
    }

    [Fact]
    public void Loops_restart_yoyo_and_add_up()
    {
        using var game = new HeadlessGame();
        var restart = NewHolder();
        var yoyo = NewHolder();
        var incremental = NewHolder();
        TweenValue(restart, 1, 1).SetLoops(3);
        TweenValue(yoyo, 1, 1).SetLoops(2, LoopType.Yoyo);
        var endless = TweenValue(incremental, 1, 1).SetLoops(-1, LoopType.Incremental);
        // Half way through the second loop: restart has begun again from 0, yoyo is on its way
        // back from 1, and incremental goes on from where the first loop ended, 1 + 0.5.
        game.Run(1.5);
        Assert.Equal(0.5f, restart.Value, 2);
        Assert.Equal(0.5f, yoyo.Value, 2);
        Assert.Equal(1.5f, incremental.Value, 2);
        game.Run(1);
        // At 2.5 s the two yoyo loops are over, there and back, so the value rests at its start. A
        // loop count of -1 has no end, so the incremental one still plays.
        Assert.Equal(0, yoyo.Value);
        Assert.Equal(2.5f, incremental.Value, 2);
        Assert.True(endless.IsPlaying);
    }

    [Fact]
    public void A_sequence_times_appends_joins_intervals_and_callbacks()
    {
        using var game = new HeadlessGame();
        var a = NewHolder();
        var b = NewHolder();
        var c = NewHolder();
        var log = new List<(string What, float At)>();
        float Now() => (float)game.Host.Time.ScaledTimeExact;
        // The prepended 0.25 s shifts everything added before it: a runs from 0.25 to 1.25, b
        // beside it from 0.25 to 0.75, the interval lasts until 1.75, where the callback fires,
        // and c runs from 1.75 to 2.75.
        var sequence = Tween
            .Sequence()
            .Append(TweenValue(a, 1, 1))
            .Join(TweenValue(b, 1, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("callback", Now())))
            .Append(TweenValue(c, 1, 1).OnStart(() => log.Add(("c starts", Now()))))
            .PrependInterval(0.25f)
            .OnComplete(() => log.Add(("done", Now())));
        Assert.Equal(2.75f, sequence.Duration, 4);
        var start = Now();
        game.Run(0.25 + 0.5);
        Assert.Equal(0.5f, a.Value, 0.02f);
        Assert.Equal(1, b.Value, 0.001f);
        // At 1.70 s, inside the interval: a is done and c hasn't been touched.
        game.Run(0.95);
        Assert.Equal(1, a.Value);
        Assert.Equal(0, c.Value);
        game.Run(1.1);
        Assert.Equal(1, c.Value);
        // The callback and the start of c both fall at 1.75 s, so the order in which they were
        // appended has to decide.
        Assert.Equal(["callback", "c starts", "done"], log.Select(l => l.What));
        Assert.Equal(1.75f, log[0].At - start, 0.02f);
        Assert.Equal(1.75f, log[1].At - start, 0.02f);
        Assert.Equal(2.75f, log[2].At - start, 0.02f);
    }

    [Fact]
    public void A_sequence_eased_back_out_overshoots_and_ends_exactly()
    {
        using var game = new HeadlessGame();
        var h = NewHolder();
        // The ease bends the time of the whole sequence, so the linear tween inside must follow it
        // past its own end: the value peaks near 1.1 before it settles on 1.
        var sequence = Tween.Sequence().Append(TweenValue(h, 1, 1)).SetEase(Ease.OutBack);
        var peak = 0f;
        sequence.OnUpdate(() => peak = MathF.Max(peak, h.Value));
        game.Run(1.1);
        Assert.InRange(peak, 1.05f, 1.12f);
        Assert.Equal(1, h.Value);
    }

    [Fact]
    public void Killing_runs_the_kill_callback_at_once_and_kill_by_target_finds_every_tween()
    {
        using var game = new HeadlessGame();
        var h = NewHolder();
        var log = new List<string>();
        var t = TweenValue(h, 1, 1).OnKill(() => log.Add("killed")).OnComplete(() => log.Add("completed"));
        game.Run(0.5);
        t.Kill();
        // No frame runs between Kill and this check, so the callback came from within Kill, and
        // OnComplete stayed silent.
        Assert.Equal(["killed"], log);
        var value = h.Value;
        game.Run(0.5);
        Assert.Equal(value, h.Value);

        var image = new UiBuilder(UiBuilder.Canvas().Entity).Image("Image", Place.Center(10, 10), Color.White);
        image.TweenFade(0, 1);
        image.TweenFillAmount(0, 1);
        image.RectTransform.TweenSizeDelta(Vector2.Zero, 1);
        // The fade and the fill have the image as target. The size tween belongs to the
        // RectTransform, so it isn't counted here and lives on for the next call.
        Assert.Equal(2, Tween.Kill(image));
        // Killing by entity catches the rectangle's tween too.
        Assert.Equal(1, Tween.Kill(image.Entity, complete: true));
        // With complete: true the killed tween first jumps to its end, so the size is zero though
        // no frame has run.
        Assert.Equal(Vector2.Zero, image.RectTransform.SizeDelta);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var game = new HeadlessGame();
        var h = NewHolder();
        var killed = 0;
        // Holds a tween of the same holder, but the sequence itself lasts 2 s and must outlive the
        // loss of that target.
        var sequence = Tween.Sequence().Append(TweenValue(h, 1, 1)).AppendInterval(1);
        var t = TweenValue(h, 1, 1).OnKill(() => killed++);
        game.Run(0.25);
        h.Entity.Destroy();
        game.Run(0.5);
        Assert.False(t.IsActive);
        Assert.Equal(1, killed);
        Assert.True(sequence.IsActive);
        // Losing a target is an ordinary event, so it must not leave a warning or an error in the
        // log.
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Unscaled_tweens_play_while_paused_and_complete_jumps_to_the_end()
    {
        using var game = new HeadlessGame();
        var menu = NewHolder();
        var world = NewHolder();
        TweenValue(menu, 1, 0.5f).SetUpdate(unscaled: true);
        var w = TweenValue(world, 1, 0.5f);
        Time.TimeScale = 0;
        game.Run(1);
        Assert.Equal(1, menu.Value);
        Assert.Equal(0, world.Value);
        // Paused before time runs again, so the second during which world stays at 0 is due to
        // Pause and not to the time scale.
        w.Pause();
        Time.TimeScale = 1;
        game.Run(1);
        Assert.Equal(0, world.Value);
        Assert.False(w.IsPlaying);
        // Works on a paused tween and without a frame: the value is at its end and the tween is
        // over when the call returns.
        w.Complete();
        Assert.Equal(1, world.Value);
        Assert.False(w.IsActive);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var game = new HeadlessGame();
        var holders = Enumerable.Range(0, 50).Select(_ => NewHolder()).ToArray();
        foreach (var h in holders)
            TweenValue(h, 1, 100).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(TweenValue(NewHolder(), 1, 50)).SetLoops(-1);
        // Gets every tween started first, so that one-time work isn't counted as a cost per frame.
        game.RunFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var system = game.Host.GetSystem<TweenSystem>()!;
        // Calls the tween system directly, so allocations by the rest of a frame stay out of the
        // count. The counter is per thread, so other tests running at the same time don't disturb
        // it.
        for (var i = 0; i < 100; i++)
            system.AfterUpdate(game.Host);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
