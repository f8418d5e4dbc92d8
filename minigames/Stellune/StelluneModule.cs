using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>The dune-gliding game: registers "Stellune-Scene" with the common game shell around it.</summary>
public static class StelluneModule
{
    public const string GameName = "Stellune";
    public const string SceneName = GameName + GameShell.SceneSuffix;

    public static readonly GameShellOptions ShellOptions = new()
    {
        Orientation = Tellimo.Enums.GameOrientation.LANDSCAPE,
        // The game opens its own result 2.5 s after the end, so the ending can play.
        ShowResultAtTimeUp = false,
    };

    public static void Register() => GameShell.RegisterScene(GameName, world => Build(world), ShellOptions, Wire);

    static StelluneScene.Parts? parts;

    static StelluneModule() => StaticState.Register(() => parts = null);

    static void Build(World world) => parts = StelluneScene.Build(world);

    /// <summary>Start on the shell's start event; end when practice time runs out; stop at the server's match end.</summary>
    static void Wire(GameShell shell)
    {
        if (parts is not { } p)
            return;
        var game = p.Game;
        shell.Network.OnGameStart.AddListener(game.StartGame);
        shell.Practice.OnGameOver.AddListener(game.OnLocalPlayerGameOver);
        var link = game.Entity.AddComponent<StelluneMatchLink>();
        link.game = game;
        parts = null;
    }
}
