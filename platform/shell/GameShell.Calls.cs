using Tellimo.Engine;
using Tellimo.Game;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.CommonUI;

/// <summary>The calls every casual game makes on the running shell, from its own seam.</summary>
public sealed partial class GameShell
{
    /// <summary>Opens the result screen with <paramref name="score"/>, unless the shell has opened one already.</summary>
    public static void ShowResultOnce(int score)
    {
        if (!CommonGameManager.TryGet(out var shell) || shell.UIManager?.gameOverUI is not { } results || results.IsShown)
            return;
        results.SetFinalScore(score);
        results.ShowGameOver();
    }

    /// <summary>
    /// A copy of the content at <paramref name="reference"/>, finished on a later frame like any content request; null
    /// when the request fails or <paramref name="parent"/> is gone by then.
    /// </summary>
    public static async Task<Entity?> SpawnNextFrame(string reference, Transform? parent)
    {
        await EngineTasks.NextFrame();
        if (parent is not null && !parent.Entity.IsAlive())
            return null;
        var op = AddressableSpawningManager.Spawn(reference, parent);
        var made = await op;
        return op.Status == AsyncOperationStatus.Succeeded ? made : null;
    }
}
