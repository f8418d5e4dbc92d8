using System.Diagnostics;
using System.Text;
using Tellimo.App.Host;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Corvina.Tests.Online;

/// <summary>
/// A whole hub, headless, that goes from the command line to an online Corvina match and plays it to the end as a
/// player would: it clicks a piece and then its target whenever the turn bar says it is its turn. It is meant to run
/// in a load context of its own (see <see cref="IsolatedHub"/>), so that two of them in one process share no static
/// state; only text crosses the boundary.
/// </summary>
public static class OnlineHub
{
    /// <summary>
    /// Plays one match and describes how it ended on this client: "id|my score|their score|board|opponent id", the
    /// board as sixteen cells row by row in this client's own frame, each "-" or the piece's type and colour.
    /// </summary>
    public static string Play(string backendUrl, string home, string serverKey, string devToken, string prodToken, int seed)
    {
        Log.WriteToConsole = false;
        var settings = HubSettings.Load(
            new Dictionary<string, string?>
            {
                ["Backend:Url"] = backendUrl,
                ["Platform:DevAuthToken"] = devToken,
                ["Platform:ProdAuthToken"] = prodToken,
                ["Platform:GameServerKey"] = serverKey,
            }
        );
        using var game = new HeadlessGame(540, 960, new EngineOptions { Headless = true, HomeDirectory = home });
        var startup = new HubStartup(
            new HostArguments { Game = CorvinaModule.GameName, SessionType = "competitive" },
            settings,
            new Uri(backendUrl),
            TextWriter.Null
        );
        startup.Install(game.Host);
        game.Load(startup.StartScene);

        // Through the content screen to the match.
        AddressableDownloadManager? Flow() => game.Host.Scenes.FindFirst<AddressableDownloadManager>();
        Until(game, () => Flow()?.CurrentPhase is Phase.AwaitDownload or Phase.Ready || InMatch(game), "the content screen", 30);
        if (Flow()?.CurrentPhase == Phase.AwaitDownload)
            game.Click("Download");
        Until(game, () => Flow()?.CurrentPhase == Phase.Ready || InMatch(game), "the content", 60);
        if (!InMatch(game))
            game.Click("Let's Go");
        Until(game, () => Corvina_GameMessageHandler.Instance is not null && Corvina_BoardManager.Instance is not null, "the board", 60);

        var handler = Corvina_GameMessageHandler.Instance!;
        var over = false;
        handler.GameOver += (_, _) => over = true;
        var me = GameSessionManager.Instance!.GetPlayerId()!;
        var turn = seed;
        var lastTry = Stopwatch.StartNew();
        Until(
            game,
            () =>
            {
                if (over)
                    return true;
                var board = Corvina_BoardManager.Instance;
                var turns = game.Host.Scenes.FindFirst<Corvina_TurnManager>();
                // A move that the referee refuses leaves the board locked until the next one lands: try again later.
                if (board is null || turns?.IsLocalPlayerTurn() != true || board.IsInputLocked() || lastTry.ElapsedMilliseconds < 400)
                    return false;
                lastTry.Restart();
                if (new CorvinaBotAI(BotLevel.Hard, seed: turn++).GetBotMove(board.Rules, me) is not { } move)
                    return false;
                var from = move.IsPlacement
                    ? board.PlayerTray!.GetBlockAt(move.FromRow, move.FromCol)
                    : board.GetBlockAt(move.FromRow, move.FromCol);
                var to = board.GetBlockAt(move.ToRow, move.ToCol);
                if (from is null || to is null)
                    return false;
                game.Click(from.Entity.Name).Click(to.Entity.Name);
                return false;
            },
            "the end of the match",
            120
        );
        game.Run(0.5);

        var (mine, theirs) = handler.Scores;
        var cells = new StringBuilder();
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            var p = Corvina_BoardManager.Instance!.At(r, c);
            cells.Append(p.IsEmpty ? "-" : $"{p.Type}{p.Color}").Append(' ');
        }
        var opponent = GameSessionManager.Instance!.Get1V1Opponent()?.platformUserId ?? "";
        return $"{me}|{mine}|{theirs}|{cells.ToString().TrimEnd()}|{opponent}";
    }

    static bool InMatch(HeadlessGame game) => game.Host.Scenes.FindFirst<Corvina_BoardManager>() is not null;

    /// <summary>Steps until the condition holds, leaving the sockets and the backend real time between frames.</summary>
    static void Until(HeadlessGame game, Func<bool> condition, string what, double timeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"{what} did not come within {timeoutSeconds} s.");
            game.Host.Step();
            Thread.Sleep(2);
        }
    }
}
