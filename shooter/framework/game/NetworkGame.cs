using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The networked root of a match: it chooses the level seed, spawns the match rules and one player object per
/// connected player, and is the one way to find a player's object.
/// </summary>
public sealed partial class NetworkGame : NetworkBehaviour
{
    readonly Dictionary<PlayerRef, Player> players = [];
    readonly List<PlayerRef> pendingPlayers = [];
    readonly List<Player> activePlayers = [];
    bool activated;

    [Networked]
    public partial int LevelSeed { get; set; }

    [Networked]
    public partial int GameplayTypeValue { get; set; }

    public IReadOnlyList<Player> ActivePlayers => activePlayers;

    public int ActivePlayerCount => activePlayers.Count;

    /// <summary>Leave messages sent for players who left; each leaver is handled once.</summary>
    public int LeaveMessages { get; private set; }

    public event Action<Player>? PlayerLeft;

    /// <summary>Spawns the match rules of that type on the state authority.</summary>
    public void Initialize(EGameplayType type)
    {
        if (!HasStateAuthority)
            return;
        GameplayTypeValue = (int)type;
        if (Runner!.GetSingleton<GameplayMode>() is null)
            Runner.Spawn(ShooterTemplates.GameplayModeId(type));
    }

    /// <summary>Picks the level seed and brings in every player already connected.</summary>
    public void Activate()
    {
        activated = true;
        if (!HasStateAuthority)
            return;
        if (LevelSeed == 0)
            LevelSeed = GlobalRandom.Range(999, 999_999_999);
        if (Runner!.LocalPlayer.IsRealPlayer && !pendingPlayers.Contains(Runner.LocalPlayer))
            pendingPlayers.Add(Runner.LocalPlayer);
        foreach (var p in Runner.ConnectedPlayers)
            if (!pendingPlayers.Contains(p))
                pendingPlayers.Add(p);
    }

    public Player? GetPlayer(PlayerRef player) => players.TryGetValue(player, out var p) && p.IsAlive() ? p : null;

    public bool IsUserIDInUse(string userID, Player asking)
    {
        foreach (var p in players.Values)
            if (p != asking && p.IsAlive() && p.IsInitialized && p.UserID == userID)
                return true;
        return false;
    }

    internal void OnPlayerJoined(PlayerRef player)
    {
        if (HasStateAuthority && !pendingPlayers.Contains(player) && !players.ContainsKey(player))
            pendingPlayers.Add(player);
    }

    internal void OnPlayerLeft(PlayerRef player)
    {
        // A leaver is handled once, here, on the state authority; a pending entry goes with it.
        pendingPlayers.Remove(player);
        if (!HasStateAuthority || !players.Remove(player, out var leaver))
            return;
        activePlayers.Remove(leaver);
        LeaveMessages++;
        PlayerLeft?.Invoke(leaver);
        if (leaver.Object is { } o && Runner!.Exists(o))
            Runner.Despawn(o);
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || !activated || Runner!.Scene.FindFirst<Scene>(includeInactive: true) is not { } root)
            return;
        for (var i = pendingPlayers.Count - 1; i >= 0; i--)
        {
            var who = pendingPlayers[i];
            pendingPlayers.RemoveAt(i);
            if (players.ContainsKey(who))
                continue;
            var o = Runner.Spawn(ShooterTemplates.PlayerId, inputAuthority: who);
            var player = o.GetComponent<Player>()!;
            player.Context = root.Context;
            players[who] = player;
            activePlayers.Add(player);
        }
    }

    public override void Render()
    {
        RecordFrame();
        // Proxies learn of players from the objects they receive.
        if (HasStateAuthority)
            return;
        foreach (var o in Runner!.Objects)
            if (o.GetComponent<Player>() is { } p && !players.ContainsKey(o.InputAuthority))
            {
                p.Context = Runner.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
                players[o.InputAuthority] = p;
                activePlayers.Add(p);
            }
        for (var i = activePlayers.Count - 1; i >= 0; i--)
            if (activePlayers[i].Object is not { } o || !Runner.Exists(o))
            {
                players.Remove(activePlayers[i].Object?.InputAuthority ?? default);
                activePlayers.RemoveAt(i);
            }
    }
}
