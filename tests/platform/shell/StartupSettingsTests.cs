/*
 * Checks how GameStartupManager applies a settings asset to the engine's frame rate, physics and
 * quality, and how it raises or lowers quality in steps. Tests create an EngineHost first and then
 * the manager, whose settings take effect on the host's next step. The results are read from
 * static engine state such as Application, PhysicsSettings and QualitySettings.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.SDK;

namespace Tellimo.Platform.Tests.Shell;

public class StartupSettingsTests
{
    static GameStartupManager Start(EngineHost host, GameSettingsAsset? settings = null)
    {
        var manager = GameStartupManager.Ensure(settings ?? new GameSettingsAsset());
        // Turned off before the first step, so that quality changes only when a test calls a step
        // itself.
        manager.enableAdaptiveQuality = false;
        host.Step();
        return manager;
    }

    /// <summary>
    /// A target of -1 leaves the pace to the display, with vertical sync on and 60 applied; a
    /// target of 30 is applied as it is, with vertical sync off.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 60)]
    [InlineData(30, 0, 30)]
    public void The_frame_rate_follows_the_target_or_the_display(int target, int vsync, int applied)
    {
        using var host = new EngineHost();
        Start(host, new GameSettingsAsset { targetFrameRate = target });
        Assert.Equal(vsync, Application.VSyncCount);
        Assert.Equal(applied, Application.TargetFrameRate);
        Assert.Equal(0.02f, host.Time.FixedDeltaTime);
        Assert.Equal(-9.81f, PhysicsSettings.DefaultGravity.Y);
    }

    [Fact]
    public void A_later_row_decides_the_pair_and_a_second_manager_removes_itself()
    {
        using var host = new EngineHost();
        var settings = new GameSettingsAsset();
        settings.layerCollisionMatrix[3] = new LayerCollisionRow();
        settings.layerCollisionMatrix[8] = new LayerCollisionRow();
        // Only row 8 forbids the pair; row 3 keeps its defaults. Row 8 comes later, so its word
        // counts and the pair is ignored.
        settings.layerCollisionMatrix[8]!.collisions[3] = false;
        var first = Start(host, settings);
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(3, 8));

        var second = new Entity("Another").AddComponent<GameStartupManager>();
        // The second manager needs a step to remove itself; the first must remain the instance.
        host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(first, GameStartupManager.Instance);
    }

    [Fact]
    public void The_shooters_scene_keeps_its_own_frame_rate_after_it_loads()
    {
        using var host = new EngineHost();
        using var shooter = new SceneStandIn(GameStartupManager.SelfManagedScene, _ => Application.TargetFrameRate = 144);
        SceneCatalog.Register("Calm", _ => { });
        Start(host, new GameSettingsAsset { targetFrameRate = 30 });
        host.Scenes.LoadNow(GameStartupManager.SelfManagedScene);
        Assert.Equal(144, Application.TargetFrameRate);
        host.Scenes.LoadNow("Calm");
        Assert.Equal(30, Application.TargetFrameRate);
    }

    /// <summary>
    /// A step takes 5 off the shadow distance but stops at 15: 50 becomes 45, and 17 becomes 15
    /// rather than 12. Only when the distance is already 15 does the level drop, and level 0 stays.
    /// </summary>
    [Theory]
    // shadows, level -> after one decrease step
    [InlineData(50f, 2, 45f, 2)]
    [InlineData(17f, 2, 15f, 2)]
    [InlineData(15f, 2, 15f, 1)]
    [InlineData(15f, 0, 15f, 0)]
    public void A_decrease_step_lowers_the_shadows_and_the_level_only_when_they_can_go_no_lower(
        float shadows,
        int level,
        float shadowsAfter,
        int levelAfter
    )
    {
        using var host = new EngineHost();
        var manager = Start(host);
        // All levels get the same distance of 15, so a change of level does not alter the expected
        // shadows. The distance under test is set afterwards, on top of the chosen level.
        QualitySettings.SetLevels([.. QualitySettings.Levels.Select(l => l with { ShadowDistance = 15 })], level);
        QualitySettings.ShadowDistance = shadows;
        manager.DecreaseQuality();
        Assert.Equal((shadowsAfter, levelAfter), (QualitySettings.ShadowDistance, QualitySettings.CurrentLevel));
    }

    [Fact]
    public void An_increase_step_changes_one_thing_at_a_time()
    {
        using var host = new EngineHost();
        var manager = Start(host);
        QualitySettings.SetLevels([.. QualitySettings.Levels.Select(l => l with { ShadowDistance = 50 })], 1);
        QualitySettings.ShadowDistance = 45;
        manager.IncreaseQuality();
        Assert.Equal((50f, 1), (QualitySettings.ShadowDistance, QualitySettings.CurrentLevel));
        // The first step raised the shadows from 45 to the level's 50 and left the level alone.
        // With nothing left to raise there, this one moves the level from 1 to 2.
        manager.IncreaseQuality();
        Assert.Equal((50f, 2), (QualitySettings.ShadowDistance, QualitySettings.CurrentLevel));
    }

    [Fact]
    public void Frames_slower_than_the_target_lower_what_the_next_frame_draws_at_each_check()
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, Clock = new ManualClock(1 / 20.0) });
        // Does not use Start, which would turn off the adaptive quality tested here.
        var manager = GameStartupManager.Ensure(new GameSettingsAsset { targetFrameRate = 60 });
        QualitySettings.ShadowDistance = 50;
        // 20 frames a second against 60: each check a second and a quarter apart takes one step down.
        for (var i = 0; i < 20 * 3; i++)
            host.Step();
        Assert.Equal(60, manager.AppliedTargetFps);
        // 60 steps of 1/20 s make 3 s, with checks at about 1.25 s and 2.5 s. Two steps down take
        // the distance from 50 to 45 and then 40.
        Assert.Equal(40f, QualitySettings.ShadowDistance);
    }
}
