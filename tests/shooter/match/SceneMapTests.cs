/*
 * Takes a scene with two maps through its whole life: built by hand, initialized, activated, then
 * deactivated. Activation must pick the configured map, set up its camera and create its picture;
 * deactivation must release that picture. The headless game is made anew for each test and
 * disposed after it.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Match;

public sealed class SceneMapTests : IDisposable
{
    readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_hand_made_level_draws_its_map_when_the_scene_activates_and_lets_the_picture_go_when_it_deactivates()
    {
        var root = new Entity("Level").AddComponent<Tellimo.Shooter.Framework.Scene>();
        var map = new Entity("Map", root.Entity).AddComponent<SceneMap>();
        map.MapCamera = new Entity("Map Camera").AddComponent<Camera>();
        map.WorldDimensionsSetting = new Vector2Int(300, 200);
        // This map gets neither a camera nor dimensions: it must not displace the other one in the
        // context, and it makes no picture.
        var empty = new Entity("Empty Map", root.Entity).AddComponent<SceneMap>();
        root.Initialize();
        var activation = root.Activate();
        // Activation is an enumerator, so its steps run only as it is advanced to the end.
        while (activation.MoveNext()) { }

        Assert.Same(map, root.Context.Map);
        Assert.False(map.MapCamera.Enabled);
        // 1024 / 300 rounds to 3 pixels a metre; the view's half height covers the longer side.
        var picture = map.MapTexture!;
        Assert.Equal((900, 600), (picture.Width, picture.Height));
        Assert.Same(picture, map.MapCamera.TargetTexture);
        Assert.Equal((true, 150f), (map.MapCamera.Orthographic, map.MapCamera.OrthographicSize));
        Assert.False(map.MapCamera.AllowFog);
        Assert.Null(empty.MapTexture);

        root.Deactivate();
        Assert.False(picture.IsAlive);
        Assert.Null(map.MapTexture);
    }
}
