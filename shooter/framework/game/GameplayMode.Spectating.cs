using Tellimo.Netcode;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Framework;

/// <summary>Whom an eliminated player watches, and the gun-selection queries offered to views.</summary>
public abstract partial class GameplayMode
{
    /// <summary>Lowest and highest player index of the spectating ring (-1 is nobody).</summary>
    public const int SpectatorRingFirst = -1;

    public const int SpectatorRingLast = 1000;

    const int SpectatorRingSize = SpectatorRingLast - SpectatorRingFirst + 1;

    /// <summary>
    /// Steps the local player's view to the next (or previous) player still in the match. The whole ring is walked,
    /// so a player just behind the start is found however far round it lies.
    /// </summary>
    public void ChangeSpectatorTarget(bool next)
    {
        if (Context is not { } context || Game is not { } game || game.GetPlayer(context.LocalPlayerRef) is not { } local)
            return;
        var index = NextSpectatorIndex(
            context.ObservedPlayerRef.PlayerId,
            next,
            i => game.GetPlayer(PlayerRef.FromIndex(i)) is { Statistics.IsEliminated: false }
        );
        local.SetObservedPlayer(PlayerRef.FromIndex(index));
    }

    /// <summary>The first index after <paramref name="from"/> round the ring that <paramref name="qualifies"/>; <paramref name="from"/> when none does.</summary>
    public static int NextSpectatorIndex(int from, bool next, Func<int, bool> qualifies)
    {
        var index = from;
        for (var looked = 0; looked < SpectatorRingSize; looked++)
        {
            if (index > SpectatorRingLast)
                index = SpectatorRingFirst;
            else if (index < SpectatorRingFirst)
                index = SpectatorRingLast;
            index += next ? 1 : -1;
            if (index > SpectatorRingLast)
                index = SpectatorRingFirst;
            else if (index < SpectatorRingFirst)
                index = SpectatorRingLast;
            if (index >= 0 && qualifies(index))
                return index;
        }
        return index;
    }

    /// <summary>Points a spectator at the best-ranked player still in; itself when there is none.</summary>
    public void SetSpectatorTargetToBestPlayer(Player spectatorPlayer)
    {
        if (Game is not { } game)
            return;
        Player? best = null;
        var bestPosition = int.MaxValue;
        foreach (var player in game.ActivePlayers)
        {
            if (player is null || player.Statistics.IsEliminated)
                continue;
            // Not ranked yet sorts after every ranked player.
            var position = player.Statistics.Position == 0 ? 1000 : player.Statistics.Position;
            if (position < bestPosition)
            {
                best = player;
                bestPosition = position;
            }
        }
        spectatorPlayer.SetObservedPlayer(best?.Object?.InputAuthority ?? PlayerRef.None);
    }

    /// <summary>Seconds of gun selection left for the local player's agent.</summary>
    public float GetGunSelectionRemainingTime() =>
        Context is { } context && Game?.GetPlayer(context.LocalPlayerRef)?.ActiveAgent is { } agent ? agent.RemainingGunSelectionTime : 0;

    /// <summary>Whether any active player's agent is still choosing a gun; known on the state authority only.</summary>
    public bool HasPlayersInGunSelection()
    {
        if (!HasStateAuthority || Game is not { } game)
            return false;
        foreach (var player in game.ActivePlayers)
            if (player?.ActiveAgent is { } agent && agent.IsInGunSelection)
                return true;
        return false;
    }
}
