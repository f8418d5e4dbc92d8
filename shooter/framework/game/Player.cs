using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The networked player object: who the player is, the agent they chose and their statistics. The owning peer
/// sends its identity once; the state authority accepts the first one and refuses bot ids and ids already in use.
/// </summary>
public sealed partial class Player : NetworkBehaviour, IPlayer
{
    public const string BotPrefix = "bot_";

    [Networked]
    partial NetworkString UserID0 { get; set; }

    [Networked]
    partial NetworkString UserID1 { get; set; }

    [Networked]
    partial NetworkString UserID2 { get; set; }

    [Networked]
    partial NetworkString Nickname0 { get; set; }

    [Networked]
    partial NetworkString Nickname1 { get; set; }

    [Networked]
    public partial int AgentTemplateIndex { get; set; }

    [Networked]
    public partial bool IsInitialized { get; set; }

    [Networked]
    public partial PlayerStatistics Statistics { get; set; }

    [Networked]
    public partial NetworkObject? ActiveAgentObject { get; set; }

    public SceneContext? Context { get; set; }

    public string UserID => Join(UserID0, UserID1, UserID2);

    public string Nickname => Join(Nickname0, Nickname1, "");

    public string VelmarID => "";

    /// <summary>The chosen agent: a catalog entry, else the catalog's first (a peer cannot pick an unknown template).</summary>
    public NetworkTemplateId AgentTemplate
    {
        get
        {
            var agents = Global.Settings?.Agent.Agents;
            if (agents is null || agents.Count == 0)
                return default;
            var i = AgentTemplateIndex;
            return agents[i >= 0 && i < agents.Count ? i : 0].AgentTemplate;
        }
    }

    public Agent? ActiveAgent => ActiveAgentObject?.GetComponent<Agent>();

    public override void Spawned()
    {
        if (HasInputAuthority && Global.PlayerService?.PlayerData is { } data)
        {
            var context = Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
            var userID = context?.PeerUserID is { Length: > 0 } peer ? peer : data.UserID;
            var agents = Global.Settings?.Agent;
            var index = agents is null ? 0 : Math.Max(0, IndexOf(agents, data.AgentTemplate));
            RPC_Identify(userID, Split(data.Nickname, 0), Split(data.Nickname, 1), index);
        }
    }

    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_Identify(NetworkString userID, NetworkString nick0, NetworkString nick1, int agentIndex);

    void OnRPC_Identify(NetworkString userID, NetworkString nick0, NetworkString nick1, int agentIndex)
    {
        // The first identity holds; a resend cannot change who this player is.
        if (IsInitialized)
            return;
        string id = userID;
        var game = Runner!.Scene.FindFirst<NetworkGame>(includeInactive: true);
        if (id.Length == 0 || id.StartsWith(BotPrefix, StringComparison.Ordinal) || game?.IsUserIDInUse(id, this) == true)
        {
            Log.Warning($"[Player] Identity '{id}' refused for {Object!.InputAuthority}");
            return;
        }
        SetUserID(id);
        Nickname0 = nick0;
        Nickname1 = nick1;
        AgentTemplateIndex = agentIndex;
        IsInitialized = true;
    }

    /// <summary>Sets the identity on the state authority (bots, and a host's own player).</summary>
    public void SetUserID(string id)
    {
        UserID0 = Split(id, 0);
        UserID1 = Split(id, 1);
        UserID2 = Split(id, 2);
    }

    static int IndexOf(AgentSettings agents, NetworkTemplateId template)
    {
        for (var i = 0; i < agents.Agents.Count; i++)
            if (agents.Agents[i].AgentTemplate == template)
                return i;
        return -1;
    }

    static string Split(string text, int part)
    {
        var start = part * NetworkString.Capacity;
        return start >= text.Length ? "" : text.Substring(start, Math.Min(NetworkString.Capacity, text.Length - start));
    }

    static string Join(string a, string b, string c) => a + b + c;

    public override void FixedUpdateNetwork()
    {
        if (HasInputAuthority && Context is { } c)
        {
            c.LocalPlayerRef = Object!.InputAuthority;
            c.ObservedPlayerRef = Object.InputAuthority;
            c.ObservedAgent = ActiveAgent;
        }
    }
}
