/*
 * Plays colour-swap rounds through GameBench.Run, starting and restarting them from the scene's
 * own menu. On each piloted frame Match looks for the nearest wall ahead and swaps the player's
 * cubes against it. A round counts as over once the player's entity is destroyed, and the score is
 * then read from the preferences.
 */
using Tellimo.ColourSwap;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;

namespace Tellimo.Benchmarks;

/// <summary>The colour-swap runner in its own scene (it has no shell): a scripted player matches its walls.</summary>
public static class ColourSwapBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "colourswap",
                Width = 540,
                Height = 960,
                Open = game =>
                {
                    // Replaced before the game loads, because Score reads lastScore back through
                    // Preferences.
                    Preferences.Store = new PreferenceStore(null);
                    ColourSwapModule.Register();
                    game.Load(ColourSwapModule.SceneName);
                    Menu(game).GameStart();
                },
                Running = game => Player(game)?.GetComponent<ColorSwap>(),
                IsOver = swapper => swapper.Entity.IsDestroyed,
                End = _ => { },
                Pilot = (game, swapper, _) =>
                {
                    if (!swapper.Entity.IsDestroyed)
                        Match(swapper.Entity, game.Host.Scenes);
                },
                TryAgain = game => Menu(game).RestartGame(),
                Score = _ => Preferences.GetInt("lastScore"),
            }
        );

    /// <summary>
    /// A destroyed player counts as absent, so Running yields null until a live one is found.
    /// </summary>
    static Entity? Player(HeadlessGame game) =>
        game.Host.Scenes.FindEntity(ColourSwapScene.PlayerName) is { IsDestroyed: false } p ? p : null;

    static MenuSelect Menu(HeadlessGame game) => game.Host.Scenes.FindEntity(ColourSwapScene.CanvasName)!.GetComponent<MenuSelect>()!;

    // Swaps each of the player's cubes that is in the same state as the nearest wall's cube in its lane.
    static void Match(Entity player, SceneManager scenes)
    {
        var walls = scenes.FindEntity(ColourSwapScene.ObstaclesName)!.Transform;
        Entity? next = null;
        var z = player.Transform.Position.Z;
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var w = walls.GetChild(i).Entity;
            // Walls no more than 0.6 ahead are passed over. With the player at Z 10, walls at
            // 10.5, 11 and 14 leave 11 as the target. The children need not be in order, since the
            // smallest Z wins.
            if (!w.IsDestroyed && w.Transform.Position.Z > z + 0.6f && (next is null || w.Transform.Position.Z < next.Transform.Position.Z))
                next = w;
        }
        if (next is null)
            return;
        // Cubes are paired by index, so both lists must run through the lanes in the same order.
        // Only pairs with equal IsTrigger flags are swapped; surplus cubes on the longer side are
        // ignored.
        var mine = Obstacle.Cubes(player).ToList();
        var theirs = Obstacle.Cubes(next).ToList();
        for (var i = 0; i < mine.Count && i < theirs.Count; i++)
            if (mine[i].GetComponent<BoxCollider>()!.IsTrigger == theirs[i].GetComponent<BoxCollider>()!.IsTrigger)
                player.GetComponent<ColorSwap>()!.Swap(mine[i]);
    }
}
