/*
 * Runs the scene-loading routines of SceneLoadService on a headless host with a manual clock and
 * checks which scenes end up loaded and which is active. The constructor puts two scenes into the
 * static catalog, one with an asset path and one by name alone. Each test hands its routines to
 * Run, which steps the host until they end, and Dispose takes the entries out again before static
 * state is reset.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class SceneLoadServiceTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });

    public SceneLoadServiceTests()
    {
        Log.WriteToConsole = false;
        SceneCatalog.Register("LoadTest-Arena", w => new Entity("Arena"), "Assets/Tests/LoadTest-Arena.velmar");
        SceneCatalog.Register("LoadTest-Hud", w => new Entity("Hud"));
    }

    SceneManager Scenes => host.Scenes;

    /// <summary>
    /// The 120 steps keep a routine that never ends from hanging the test. A null handle counts as
    /// ended.
    /// </summary>
    void Run(IEnumerator routine)
    {
        var r = host.StartRoutine(routine);
        for (var i = 0; i < 120 && r is { IsRunning: true }; i++)
            host.Step();
        Assert.False(r is { IsRunning: true }, "the routine should have ended");
    }

    [Fact]
    public void A_scene_already_loaded_is_not_loaded_again_only_made_active()
    {
        Run(SceneLoadService.LoadAdditive("Assets/Tests/LoadTest-Arena.velmar", 30, setActive: false));
        Run(SceneLoadService.LoadAdditive("LoadTest-Hud", 30, setActive: false));
        var arena = Scenes.Get("LoadTest-Arena")!;
        Scenes.SetActive(Scenes.Get("LoadTest-Hud")!);

        // The arena was loaded by its path and is asked for by name here, so both keys have to
        // lead to the same loaded world.
        Run(SceneLoadService.LoadAdditive("LoadTest-Arena", 30, setActive: true));
        Assert.Single(Scenes.Loaded, w => w.Name == "LoadTest-Arena");
        Assert.Equal(arena, Scenes.ActiveWorld);

        Run(SceneLoadService.LoadSingle("LoadTest-Hud", 30));
        var hud = Assert.Single(Scenes.Loaded);
        Run(SceneLoadService.LoadSingle("LoadTest-Hud", 30));
        Assert.Same(hud, Assert.Single(Scenes.Loaded));
    }

    [Fact]
    public void Unloading_by_handle_spares_another_peers_scene_of_the_same_name()
    {
        var mine = Scenes.LoadNow("LoadTest-Arena", LoadMode.Additive)!;
        var theirs = Scenes.LoadNow("LoadTest-Arena", LoadMode.Additive)!;
        Run(SceneLoadService.Unload(mine, 30));
        Assert.False(mine.IsValid);
        Assert.True(theirs.IsValid);

        Run(SceneLoadService.UnloadByName("LoadTest-Nowhere", 30));
        // The handle is already dead here; like the unknown name above, it has to end quietly and
        // leave the other scene loaded.
        Run(SceneLoadService.Unload(mine, 30));
        Assert.Equal([theirs], Scenes.Loaded);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Assets/Tests/LoadTest-Missing.velmar")]
    public void A_blank_or_unknown_key_ends_without_a_scene(string key)
    {
        Run(SceneLoadService.LoadAdditive(key, 0.2f, setActive: true));
        Run(SceneLoadService.LoadSingle(key, 0.2f));
        Assert.DoesNotContain(Scenes.Loaded, w => w.Name.StartsWith("LoadTest", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        SceneCatalog.Unregister("LoadTest-Arena");
        SceneCatalog.Unregister("LoadTest-Hud");
        host.Dispose();
        StaticState.ResetAll();
    }
}
