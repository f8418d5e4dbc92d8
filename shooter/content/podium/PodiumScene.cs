using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>
/// The podium on its own: a small island, the podium in the sea off its corner, and a finished match's four players
/// (one not ranked yet, who stays off the podium). P switches between the podium camera and the island view, R
/// places the players again, N toggles whether the match had a winner (and places again), G ends the game (models
/// gone, podium camera off).
/// </summary>
public static class PodiumScene
{
    public const string SceneName = "VarnholtPodium";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        Backdrop.SmallIsland(world, distance: 140, height: 120);

        var podium = PodiumSet.Build(Vector3.Zero, 0, world);
        podium.Entity.AddComponent<PodiumSite>();
        podium.PlayerSource = Players;
        var keys = podium.Entity.AddComponent<PodiumSceneKeys>();
        podium.WinnerSource = () => keys.NobodyWon ? PlayerRef.None : PlayerRef.FromIndex(0);
        Hint();
    }

    /// <summary>Three ranked players and a newcomer; their agents come from the catalog, so each wears their own body.</summary>
    static IEnumerable<PodiumPlayer> Players()
    {
        var agents = Global.Settings?.Agent.Agents ?? [];
        NetworkTemplateId Agent(int i) => agents.Count > i ? agents[i].AgentTemplate : default;
        yield return new PodiumPlayer("Newcomer", 0, PlayerRef.FromIndex(3), Agent(1));
        yield return new PodiumPlayer("Moss", 2, PlayerRef.FromIndex(1), Agent(1));
        yield return new PodiumPlayer("Rook", 1, PlayerRef.FromIndex(0), Agent(0));
        yield return new PodiumPlayer("Wren", 3, PlayerRef.FromIndex(2), Agent(2));
    }

    static void Hint()
    {
        var canvas = UiBuilder.Canvas("Podium Canvas");
        var ui = new UiBuilder(canvas.Entity, Theme.Current);
        var panel = ui.Panel("Panel", Place.Top(720, 56, 0, -24));
        ui.Under(panel)
            .Label(
                "Keys",
                "P podium camera · R place again · N winner or none · G end the game",
                Place.Stretch(16, 8, 16, 8),
                TextRole.Body,
                Alignment.MiddleCenter
            );
    }
}

/// <summary>The demo's keys, and the game-over sequence's first steps on the first frame: place the players, then switch to the podium.</summary>
public sealed class PodiumSceneKeys : Component
{
    PodiumManager? podium;
    bool started;

    /// <summary>The demo match ended without a winner: the last one out stands below an empty top step.</summary>
    public bool NobodyWon;

    protected override void OnStart() => podium = GetComponent<PodiumManager>();

    protected override void OnUpdate()
    {
        if (podium is null)
            return;
        if (!started)
        {
            started = true;
            podium.PositionTopThreePlayers();
            podium.ActivatePodiumCamera();
        }
        if (Input.GetKeyDown(Key.P))
        {
            if (podium.IsPodiumCameraActive)
                podium.DeactivatePodiumCamera();
            else
                podium.ActivatePodiumCamera();
        }
        if (Input.GetKeyDown(Key.N))
            NobodyWon = !NobodyWon;
        if (Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.N))
            podium.PositionTopThreePlayers();
        if (Input.GetKeyDown(Key.G))
            podium.OnGameEnd();
    }
}
