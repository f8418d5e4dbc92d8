using System.Text;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Framework;

/// <summary>Players joining and leaving, the stop of the session, and the calls through which every peer hears of them.</summary>
public abstract partial class GameplayMode
{
    /// <summary>A player whose object is ready enters the match: its record is prepared and, unless it is out, it gets an agent.</summary>
    public void PlayerJoined(Player player)
    {
        if (!HasStateAuthority || player.Object is not { } o)
            return;
        Game?.AdoptBot(player);
        var statistics = player.Statistics;
        if (statistics.PlayerRef.IsNone)
            statistics.PlayerRef = o.InputAuthority;
        PreparePlayerStatistics(ref statistics);
        player.UpdateStatistics(statistics);
        if (!statistics.IsEliminated)
            TrySpawnAgent(player);
        RecalculatePositions();
        Context?.Backfill?.PlayerJoined(player);
        RPC_PlayerJoinedGame(o.InputAuthority);
    }

    /// <summary>A player has left: its agent goes, the others are re-ranked, and the win is tested again.</summary>
    public void PlayerLeft(Player player)
    {
        if (!HasStateAuthority || State == EState.Finished)
            return;
        var reference = player.Object?.InputAuthority ?? player.Statistics.PlayerRef;
        player.DespawnAgent();
        RecalculatePositions();
        Context?.Backfill?.PlayerLeft(player);
        var nickname = player.Nickname.Length == 0 ? "Unknown" : player.Nickname;
        // A nickname too long for one call is neither sent nor raised here.
        if (LeftGamePayload(nickname) <= Rpc.MaxPayload)
            RPC_PlayerLeftGame(reference, nickname);
        CheckWinCondition();
    }

    static int LeftGamePayload(string nickname) => sizeof(int) + sizeof(ushort) + Encoding.UTF8.GetByteCount(nickname);

    /// <summary>
    /// Leaves the match. A client stops its own session; the server tells every client first (they show
    /// "Server Closed") and stops its own a moment later, so the message leaves before the connections close.
    /// </summary>
    public void StopGame()
    {
        if (!HasStateAuthority)
        {
            Global.Networking?.StopGame();
            return;
        }
        StartRoutine("StopGame", StopGameRoutine());
    }

    System.Collections.IEnumerator StopGameRoutine()
    {
        RPC_StopGame();
        if (Context?.Backfill is { } backfill)
            backfill.BackfillEnabled = false;
        yield return Wait.Realtime(StopGameDelay);
        Global.Networking?.StopGame();
    }

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_AgentDeath(KillData killData);

    void OnRPC_AgentDeath(KillData killData) => OnAgentDeath?.Invoke(killData);

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_PlayerEliminated(PlayerRef player);

    void OnRPC_PlayerEliminated(PlayerRef player) => OnPlayerEliminated?.Invoke(player);

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_PlayerJoinedGame(PlayerRef player);

    void OnRPC_PlayerJoinedGame(PlayerRef player) => OnPlayerJoinedGame?.Invoke(player);

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_PlayerLeftGame(PlayerRef player, string nickname);

    void OnRPC_PlayerLeftGame(PlayerRef player, string nickname) => OnPlayerLeftGame?.Invoke(nickname);

    [Rpc(RpcSources.StateAuthority, RpcTargets.Proxies)]
    public partial void RPC_StopGame();

    // A host leaving after the results is the normal end of a session; only a stop mid-match is a failure.
    void OnRPC_StopGame() =>
        Global.Networking?.StopGame(State == EState.Finished ? Networking.STATUS_MATCH_ENDED : Networking.STATUS_SERVER_CLOSED);
}
