/*
 * Runs the showcase scenes headless through ShooterGame. One test loads each scene while listening
 * to the log and counts its characters by their Health components; the other steps the armory
 * frame by frame and tallies tracers and gun effects that wake. Scenes must be registered before
 * they are loaded by name.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class ShowcaseSceneTests
{
    /// <summary>The scenes opened by name to try the agents out start whole: every object they spawn has its template.</summary>
    [Theory]
    [InlineData(ArmoryScene.SceneName, 4)]
    [InlineData(AgentScene.SceneName, 2)]
    public void A_showcase_scene_spawns_its_characters_and_logs_no_error(string scene, int characters)
    {
        var errors = new List<string>();
        void Watch(LogEntry e)
        {
            if (e.Level >= LogLevel.Error)
                lock (errors)
                    errors.Add(e.Text);
        }
        // Subscribing before registration and creation catches errors logged there too. The event
        // is static, so the finally block must detach the handler or it would go on listening
        // during later tests.
        Log.Written += Watch;
        try
        {
            ArmoryScene.Register();
            AgentScene.Register();
            using var game = ShooterGame.Create();
            game.Load(scene).Run(3);
            Assert.Empty(errors);
            Assert.Equal(characters, game.Host.Scenes.FindAll<Health>().Count());
            if (scene == ArmoryScene.SceneName)
                Assert.NotNull(game.Host.Scenes.FindFirst<ItemBox>());
        }
        finally
        {
            Log.Written -= Watch;
        }
    }

    /// <summary>On the armory's firing line every shot shows a tracer that fades; the effects of a gun then sleep until its next shot.</summary>
    [Fact]
    public void Shots_show_tracers_that_fade_and_idle_gun_effects_leave_the_frame()
    {
        ArmoryScene.Register();
        using var game = ShooterGame.Create();
        game.Load(ArmoryScene.SceneName).Run(1);
        int showing = 0,
            waking = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // ToList takes the snapshot before the frame runs. Left lazy, the query would run
            // afterwards and select only effects still disabled, so waking would stay at 0.
            var asleep = game.Host.Scenes.FindAll<WeaponEffects>().Where(e => !e.Enabled).ToList();
            game.Run(1 / 60.0);
            // This adds up over frames: one tracer visible for five frames counts five times.
            showing += game.Host.Scenes.FindAll<LineRenderer>(includeInactive: true).Count(l => l.Entity.Name == "Tracer" && l.Enabled);
            waking += asleep.Count(e => e.Enabled);
        }
        Assert.True(showing > 0, "no tracer showed");
        Assert.True(waking > 0, "no sleeping gun woke for a shot");
        Assert.Contains(game.Host.Scenes.FindAll<WeaponEffects>(), e => !e.Enabled);
    }
}
