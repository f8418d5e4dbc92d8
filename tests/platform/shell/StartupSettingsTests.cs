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
        manager.enableAdaptiveQuality = false;
        host.Step();
        return manager;
    }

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
        settings.layerCollisionMatrix[8]!.collisions[3] = false;
        var first = Start(host, settings);
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(3, 8));

        var second = new Entity("Another").AddComponent<GameStartupManager>();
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

    [Theory]
    // shadows, msaa, level -> after one decrease step
    [InlineData(50f, 4, 2, 45f, 2, 2)]
    [InlineData(15f, 0, 2, 15f, 0, 1)]
    [InlineData(15f, 0, 0, 15f, 0, 0)]
    public void A_decrease_step_lowers_shadows_and_multisampling_together_and_the_level_only_when_neither_can_go(
        float shadows,
        int msaa,
        int level,
        float shadowsAfter,
        int msaaAfter,
        int levelAfter
    )
    {
        using var host = new EngineHost();
        var manager = Start(host);
        QualitySettings.SetLevels([.. QualitySettings.Levels.Select(l => l with { Msaa = msaa })], level);
        QualitySettings.ShadowDistance = shadows;
        manager.DecreaseQuality();
        Assert.Equal(levelAfter, QualitySettings.CurrentLevel);
        if (levelAfter == level)
            Assert.Equal(shadowsAfter, QualitySettings.ShadowDistance);
        Assert.Equal(msaaAfter, manager.Msaa >= 0 ? manager.Msaa : QualitySettings.Current.Msaa);
    }

    [Fact]
    public void An_increase_step_changes_one_thing_at_a_time()
    {
        using var host = new EngineHost();
        var manager = Start(host);
        QualitySettings.SetLevels([.. QualitySettings.Levels.Select(l => l with { Msaa = 2 })], 1);
        QualitySettings.ShadowDistance = 45;
        manager.IncreaseQuality();
        Assert.Equal((50f, 1), (QualitySettings.ShadowDistance, QualitySettings.CurrentLevel));
        manager.IncreaseQuality();
        Assert.Equal(4, manager.Msaa);
        manager.IncreaseQuality();
        Assert.Equal(2, QualitySettings.CurrentLevel);
    }
}
