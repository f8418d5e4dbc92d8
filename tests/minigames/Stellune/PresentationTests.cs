/*
 * Checks what the player hears and sees: the audio manager's loops and pooled one-shots, the
 * camera's zoom, the parallax sky and the landing effects. Each test builds its own hub and acts
 * through the real components in the scene. The camera and sky tests switch user input off and
 * place the glider by hand, so that its position alone drives what is measured.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.SDK.Audio;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

public class PresentationTests
{
    [Fact]
    public void Loops_play_once_per_name_one_shots_share_a_growing_pool_and_the_switch_mutes_without_stopping()
    {
        using var hub = new StelluneHub(seed: 6);
        var audio = ZQ_AudioManager.Instance!;
        audio.PlayAudioByType("Idling");
        // A second call for a loop already playing must not add another source under the manager.
        audio.PlayAudioByType("Idling");
        Assert.Single(audio.Entity.GetComponentsInChildren<AudioSource>(), s => s.Entity.Name == "LoopAudio_Idling");
        audio.StopAudioByType("Idling");
        // The stopped loop is looked for after a frame has passed; playing it again then registers
        // a source under the same name.
        hub.Game.RunFrames(1);
        Assert.False(audio.LoopedSources.ContainsKey("Idling"));
        audio.PlayAudioByType("Idling");
        var loop = audio.LoopedSources["Idling"];
        Assert.True(loop.IsPlaying);

        // Eleven overlapping one-shots each hold a source of their own, so none is idle while they
        // sound.
        for (var i = 0; i < 11; i++)
            audio.PlayAudioByType("Shipdrop");
        hub.Game.RunFrames(1);
        Assert.Equal(0, audio.IdlePooledSources);
        var drop = audio.Entity.GetComponentsInChildren<AudioSource>().First(s => s.Entity.Name == "PooledAudioSource" && s.IsPlaying);

        // Switching sound off mutes the running loop but lets it and the drop play on, so the loop
        // can be heard again once the switch is back on.
        GlobalAudioEvents.BroadcastAudioToggled(false);
        Assert.True(loop.Mute && loop.IsPlaying);
        Assert.True(drop.IsPlaying);
        audio.PlayAudioByType("Crash");
        // Waits for the drops to finish, with a small margin. All eleven sources then come back
        // idle, and the Crash asked for while sound was off has added none to that count.
        hub.Game.Run(StelluneSounds.Clips().First(c => c.name == "Shipdrop").clip!.Length + 0.1f);
        Assert.Equal(11, audio.IdlePooledSources);
        GlobalAudioEvents.BroadcastAudioToggled(true);
        Assert.False(loop.Mute);

        audio.PlayAudioByType("NoSuchSound");
        Assert.Contains(Log.Captured, e => e.Text == "Audio type 'NoSuchSound' not found or clip is missing.");
    }

    [Fact]
    public void The_camera_zooms_out_with_height_and_keeps_its_bottom_edge_below_the_dunes()
    {
        using var hub = new StelluneHub(seed: 6).UntilFlying();
        hub.Manager.ToggleUserInput(false);
        var cam = hub.Camera;
        // Heights 50 and 5 give the sizes 32 and 14, and 24.5 gives 23, halfway between them.
        foreach (var (y, size) in new[] { (50f, 32f), (5f, 14f), (24.5f, 23f) })
        {
            for (var f = 0; f < 120; f++)
            {
                // Placed again on each frame so that gravity can't pull the glider down during the
                // two seconds the camera has to settle.
                hub.Place(new Vector2(-300, y), Vector2.Zero);
                hub.Game.RunFrames(1);
            }
            Assert.Equal(size, cam.OrthographicSize, 1);
            // The camera's centre less its half height is the bottom edge. It must stay put at
            // every zoom, so the centre has to rise as the size grows.
            Assert.Equal(StelluneTuning.GroundLevel + StelluneTuning.CameraYOffset, cam.Transform.Position.Y - cam.OrthographicSize, 1);
            Assert.Equal(-300, cam.Transform.Position.X, 1);
        }
    }

    [Fact]
    public void One_sky_is_chosen_and_its_tiles_leap_frog_round_the_camera()
    {
        using var hub = new StelluneHub(seed: 6).UntilFlying();
        var skies = hub.Game.Host.Scenes.ActiveWorld.Roots.First(e => e.Name == "Environment").GetComponent<ZQ_EnvSkinsManager>()!;
        Assert.Single(skies.envSkins, s => s.ActiveSelf);
        var ridge = skies.envSkins[skies.Chosen].Find("FarRidge")!.GetComponent<ZQ_Parallax>()!;
        hub.Manager.ToggleUserInput(false);
        // A hundred steps of 20 carry the camera far enough to test the tiles as they are moved
        // along.
        for (var x = 0; x < 2000; x += 20)
        {
            hub.Place(new Vector2(x, 30), Vector2.Zero);
            hub.Game.RunFrames(1);
            // The middle tile must stay within one tile width of the camera, or the outer tiles
            // could no longer cover both sides.
            var middle = ridge.spriteShapeRenderer[1].Transform.Position.X;
            Assert.InRange(hub.Camera.Transform.Position.X - middle, -ridge.width, ridge.width);
        }
        // After the leaps the list must still run from left to right with exactly one width
        // between tiles, leaving no gaps.
        var xs = ridge.spriteShapeRenderer.Select(t => t.Transform.LocalPosition.X).ToList();
        Assert.Equal(ridge.width, xs[1] - xs[0], 2);
        Assert.Equal(ridge.width, xs[2] - xs[1], 2);
    }

    [Theory]
    [InlineData(LandingType.NORMAL, 0)]
    [InlineData(LandingType.GOOD, 0)]
    [InlineData(LandingType.GREAT, 1)]
    [InlineData(LandingType.PERFECT, 2)]
    public void Each_landing_shows_its_one_effect_until_the_next(LandingType type, int effect)
    {
        using var hub = new StelluneHub(seed: 6).UntilFlying();
        var effects = hub.Glider!.GetComponent<ZQ_PlayerEffects>()!;
        // The PERFECT effect is shown first, so each row also proves that the earlier effect is
        // switched off. NORMAL and GOOD share effect 0.
        effects.TrailOnLanding(LandingType.PERFECT);
        effects.TrailOnLanding(type);
        Assert.Equal(effect, effects.ShownEffect);
        // Collects the index of each active effect; the list must hold the expected one alone.
        Assert.Equal([effect], effects.efftects.Select((e, i) => (e, i)).Where(p => p.e.ActiveSelf).Select(p => p.i));
    }
}
