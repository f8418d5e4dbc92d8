/*
 * Checks which agents a player takes interest in, and so which ones a client is sent. The first
 * test runs a server and a client over an in-memory network and looks at what arrives. The others
 * work on a single AgentSession and inspect the providers registered with an AgentInterestView,
 * where looking registers the agent seen with the looker, and shooting registers the shooter with
 * those in front of its camera.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class InterestViewTests
{
    [Fact]
    public void A_client_with_an_unconfigured_view_receives_an_enemy_in_sight_and_not_one_far_away()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
        var network = new InMemoryNetwork(2, LinkConditions.Lossy(30, 0));
        var templates = PlayableAgent.Templates();
        var playerId = NetworkTemplateId.FromName("InterestPlayer");
        // Only this template carries a PlayerInterestManager, and it joins the shared table before
        // either peer starts, so both know it.
        templates[playerId] = PlayableAgent.Build(
            AgentRig.Looks[0],
            PlayableAgent.DefaultKit(),
            root => root.AddComponent<PlayerInterestManager>()
        );
        // A ground of 2000 reaches 1000 from the centre, which puts the far enemy at z = 800 on
        // solid ground; the default would end at 50.
        NetworkRunner Start(string name, GameMode mode) =>
            FlatGroundPeer.Start(host, network, templates, name, mode, 7320, groundSize: 2000, interestManagement: true);
        var server = Start("Server", GameMode.Server);
        var client = Start("Client", GameMode.Client);
        // The client's LocalPlayer is used for the spawn below, so the client has to be running
        // first.
        host.RunUntil(() => client.IsRunning, 10);

        var rules = new AgentSession.Rules();
        var me = server.Spawn(playerId, Vector3.Zero, Quaternion.Identity, client.LocalPlayer).GetComponent<Agent>()!;
        var near = server.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0, 0, 30), Quaternion.Identity).GetComponent<Agent>()!;
        var far = server.Spawn(PlayableAgent.Id(AgentRig.Looks[2]), new Vector3(0, 0, 800), Quaternion.Identity).GetComponent<Agent>()!;
        me.Rules = near.Rules = far.Rules = rules;
        host.RunUntil(() => client.FindObject(me.Object!.Id) is not null, 10);
        host.Run(0.5);

        Assert.Same(me.GetComponent<AgentInterestView>(), me.GetComponent<PlayerInterestManager>()!.InterestView);
        // Changed only after the objects had time to spread: the new value tells whether updates
        // still arrive, even if the far agent was once sent to the client.
        near.Health!.CurrentHealth = far.Health!.CurrentHealth = 40;
        host.Run(1);
        // Gives -1 when the client has no such object, which satisfies the check for the far agent
        // and fails the one for the near agent.
        float OnClient(Agent a) => client.FindObject(a.Object!.Id)?.GetComponent<Health>()?.CurrentHealth ?? -1;
        Assert.Equal(40, OnClient(near));
        Assert.NotEqual(40, OnClient(far));
    }
}

public class LookInterestTests
{
    /// <summary>
    /// An entry counts only while it is live, so an expired one still in the list reads as not
    /// registered.
    /// </summary>
    static bool Registered(AgentInterestView view, IInterestProvider provider)
    {
        for (var i = 0; i < view.RuntimeProviders.Count; i++)
            if (view.RuntimeProviders[i] is { IsLive: true } r && r.Provider == provider)
                return true;
        return false;
    }

    /// <summary>
    /// The other agent stands 0.5 to the side: from the player's position that is about 1° off at
    /// 30 m but nearly 6° at 5 m. The wall case repeats the distance that is otherwise seen.
    /// </summary>
    [Theory]
    [InlineData(30, false, true)]
    [InlineData(5, false, false)]
    [InlineData(100, false, false)]
    [InlineData(30, true, false)]
    public void A_player_takes_in_the_agents_it_sees_within_its_cone_and_range(float ahead, bool wall, bool seen)
    {
        using var s = new AgentSession();
        if (wall)
        {
            var block = new Entity("Wall");
            block.Transform.Position = new Vector3(0, 2, 15);
            block.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(6, 4, 0.5f);
        }
        var other = s.Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0.5f, 0, ahead), Quaternion.Identity, PlayerRef.None);
        s.Ticks(10);
        s.Game.RunFrames(2);
        s.Ticks(1);
        var view = s.Agent.GetComponent<AgentInterestView>()!;
        var provider = other.GetComponent<AgentInterestView>()!.LookInterest.Provider!;
        // Called directly, so the registrations are fresh for the assertion below.
        view.UpdateLookInterest();
        Assert.Equal(seen, Registered(view, provider));
        if (!seen)
            return;
        // Once the agent goes, its registrations expire with it.
        s.Runner.Despawn(other);
        // No tick runs after the despawn, so the registration has to stop being live at once.
        Assert.False(Registered(view, provider));
    }

    [Fact]
    public void A_players_shot_makes_those_before_its_camera_take_in_the_shooter_for_a_while()
    {
        using var s = new AgentSession();
        var ahead = s.Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0.5f, 0, 30), Quaternion.Identity, PlayerRef.None);
        var behind = s.Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[2]), new Vector3(0.5f, 0, -30), Quaternion.Identity, PlayerRef.None);
        s.Ticks(10);
        s.Game.RunFrames(2);
        var shoot = s.Agent.GetComponent<AgentInterestView>()!.ShootInterest;
        var (front, back) = (ahead.GetComponent<AgentInterestView>()!, behind.GetComponent<AgentInterestView>()!);
        Assert.False(Registered(front, shoot.Provider!));
        // The trigger is held for one tick only, so the interest is not renewed while its duration
        // is waited out.
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        Assert.True(Registered(front, shoot.Provider!));
        Assert.False(Registered(back, shoot.Provider!));
        // Duration is in seconds; 60 ticks each, with 5 more to be clear of the end.
        s.Ticks((int)(shoot.Duration * 60) + 5);
        Assert.False(Registered(front, shoot.Provider!));
    }

    [Fact]
    public void An_agent_interest_provider_takes_no_registrations()
    {
        var provider = Entity.CreateDetached("Provider").AddComponent<AgentInterestProvider>();
        // The provider is passed to itself merely to have an argument; the call must throw.
        Assert.Throws<NotImplementedException>(() => provider.RegisterProvider(provider, 1));
    }
}
