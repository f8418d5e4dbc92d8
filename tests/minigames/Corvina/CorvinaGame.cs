/*
 * Sets up a practice session, loads the Corvina scene and wraps clicks, waits and lookups for the
 * tests. The constructor's steps depend on each other: bootstrap and module first, then the
 * session, then the scene that plays it. Board and Practice read the static instances on each
 * access, and the action helpers return the same object so that calls can be chained.
 */
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_Enums;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Corvina.Tests;

/// <summary>The real Corvina scene, headless at 540x960, with helpers a test reads like a player's steps.</summary>
internal sealed class CorvinaGame : IDisposable
{
    public const string Me = "u1";

    public HeadlessGame Game { get; }

    public CorvinaGame(int playTime = 300, BotLevel bot = BotLevel.Easy)
    {
        Log.WriteToConsole = false;
        // The manual clock advances game time by a sixtieth of a second per frame, so waits do not
        // depend on the machine's speed.
        Game = new HeadlessGame(540, 960, new EngineOptions { Headless = true, Clock = new ManualClock(1 / 60.0) });
        EventHandler.InstallBootstrap(Game.Host);
        CorvinaModule.Register();
        // The bootstrap gets a frame to run before GameSessionManager.Instance is used.
        Game.RunFrames(1);
        GameSessionManager.Instance!.SetGameSession(PracticeSession(playTime));
        Game.Load(CorvinaModule.SceneName);
        Game.RunFrames(1);
        // Set after loading, because the practice manager is reached through the loaded scene.
        Practice.botLevel = bot;
    }

    /// <summary>
    /// Shared with the online tests, which change only gameType before storing the record.
    /// </summary>
    public static GameSessionResponse PracticeSession(int playTime)
    {
        var record = new GameSessionResponse { isSuccess = true };
        record.data.gameType = "PRACTICE";
        record.data.sceneName = CorvinaModule.GameName;
        record.data.gameOrientation = "PORTRAIT";
        record.data.gameModeMisc.gamePlayTime = playTime;
        record.data.userGameProfile.userId = Me;
        record.data.userGameProfile.user.id = Me;
        record.data.userGameProfile.user.username = "Ana";
        return record;
    }

    public Corvina_BoardManager Board => Corvina_BoardManager.Instance!;
    public Corvina_OfflineManager Practice => Corvina_OfflineManager.Instance!;

    public CorvinaGame Run(double seconds)
    {
        Game.Run(seconds);
        return this;
    }

    public CorvinaGame RunUntil(Func<bool> condition, double timeout = 10, string? what = null)
    {
        Game.RunUntil(condition, timeout, what);
        return this;
    }

    /// <summary>Waits for the countdown, the opening and the player's first turn.</summary>
    public CorvinaGame WaitForMyTurn(double timeout = 12) =>
        RunUntil(
            () => Practice.CurrentPlayer == Me && Practice.timerRunning && !Board.IsInputLocked() && Board.IsBoardInitialized,
            timeout,
            "the player's turn"
        );

    public CorvinaGame ClickSquare(int r, int c) => Click(Board.GetBlockAt(r, c)!);

    public CorvinaGame ClickTray(int r, int c) => Click(Board.PlayerTray!.GetBlockAt(r, c)!);

    public CorvinaGame Click(Corvina_Block cell)
    {
        // The click goes by entity name, so tray slots and squares need distinct names.
        Game.Click(cell.Entity.Name);
        return this;
    }

    /// <summary>Clicks a tray slot's piece and then a square: one placement.</summary>
    public CorvinaGame Place(int trayRow, int trayCol, int r, int c) => ClickTray(trayRow, trayCol).ClickSquare(r, c);

    /// <summary>
    /// Index i stands for row i / 4 and column i % 4, so 6 is row 1, column 2. A square with both
    /// flags counts once.
    /// </summary>
    public int Marked() =>
        Enumerable.Range(0, 16).Count(i => Board.GetBlockAt(i / 4, i % 4) is { isHighlighted: true } or { isCaptured: true });

    /// <summary>
    /// Sent entries begin with the type and a space; matching the space keeps a type from also
    /// matching longer ones that start the same way.
    /// </summary>
    public List<string> SentOf(string type) => Practice.Sent.Where(s => s.StartsWith(type + " ", StringComparison.Ordinal)).ToList();

    public void Dispose() => Game.Dispose();
}
