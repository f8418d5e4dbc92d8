using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.Game;
using TellimoSDK.Scripts.Utils;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Corvina;

/// <summary>Everything the game asks of the common shell, in one place: its scene, sends, reports and the start and end binding.</summary>
internal static class CorvinaShell
{
    static CorvinaShell() => StaticState.Register(() => Reports.Clear());

    /// <summary>Every end report the game made this run ("game over 2 GAME OVER").</summary>
    public static readonly List<string> Reports = [];

    public static readonly GameShellOptions Options = new() { Orientation = GameOrientation.PORTRAIT, ShowResultAtTimeUp = false };

    public static void RegisterScene()
    {
        CorvinaScene.Parts? parts = null;
        GameShell.RegisterScene(
            CorvinaModule.GameName,
            world =>
            {
                OrientationUtils.Apply(GameOrientation.PORTRAIT);
                parts = CorvinaScene.Build(world);
            },
            Options,
            shell =>
            {
                var practice = parts!.Practice;
                // Practice only: online the server's first state sets the board up.
                shell.Network.OnGameStart.AddListener(() =>
                {
                    if (GameNetworkManager.IsPracticeSession)
                        practice.SetUpGame();
                });
                shell.Practice.OnGameOver.AddListener(practice.TimeUp);
            }
        );
    }

    public static void SendCustomEvent(string type, IDictionary<string, object?> data) =>
        GameNetworkManager.Instance?.SendCustomEvent(type, data);

    public static void SendGameOver(int score, string reason)
    {
        Reports.Add($"game over {score} {reason}");
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Corvina] Game over could not be sent");
    }
}
