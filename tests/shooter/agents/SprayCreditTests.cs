/*
 * Plays a client's spray or beam kill over a lossy in-memory link and checks who dealt it. A
 * server or host peer and a client peer share one engine host on a manual clock; the server spawns
 * both agents, the client's input pulls the trigger, and deaths are collected from the server's
 * victim.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class SprayCreditTests
{
    [Theory]
    [InlineData(GameMode.Server, GunKind.Spray, EHitType.Pyro)]
    [InlineData(GameMode.Host, GunKind.Spray, EHitType.Pyro)]
    [InlineData(GameMode.Server, GunKind.Beam, EHitType.Rifle)]
    public void A_clients_spray_or_beam_kill_is_dealt_by_the_server_alone_and_credited_to_that_client_once(
        GameMode mode,
        GunKind kind,
        EHitType hitType
    )
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
        var network = new InMemoryNetwork(2, LinkConditions.Lossy(100, 0.05));
        var templates = PlayableAgent.Templates();
        var rules = new AgentSession.Rules();
        // The input callback captures this variable and not its value, so setting it to true later
        // starts the firing.
        var attack = false;
        NetworkRunner Start(string name, GameMode m) =>
            FlatGroundPeer.Start(host, network, templates, name, m, 7310, (_, input) => input.Set(new GameplayInput { Attack = attack }));
        var server = Start("Server", mode);
        var client = Start("Client", GameMode.Client);
        host.RunUntil(() => client.IsRunning, 10);

        // Passing the client's player at spawn ties this agent to that client's input; the victim
        // gets no player.
        var shooter = server
            .Spawn(PlayableAgent.Id(AgentRig.Looks[0]), Vector3.Zero, Quaternion.Identity, client.LocalPlayer)
            .GetComponent<Agent>()!;
        var victim = server.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0.5f, 0, 6), Quaternion.Identity).GetComponent<Agent>()!;
        shooter.Rules = victim.Rules = rules;
        var deaths = new List<HitData>();
        victim.Health!.Died = (_, hit) => deaths.Add(hit);
        var gunID = GunCatalog.Of(kind).Id;
        Assert.True(shooter.Weapons.EnableWeaponFromPoolInternal(gunID));
        // The client's copy of the shooter exists only once the spawn has reached it over the
        // link, so it is awaited before use.
        host.RunUntil(() => client.FindObject(shooter.Object!.Id) is not null, 10);
        var own = client.FindObject(shooter.Object!.Id)!.GetComponent<Agent>()!;
        own.Rules = rules;
        // The body nobody drives waits out its gun selection before it can be hurt.
        host.RunUntil(() => !victim.IsInvulnerable && own.CurrentWeapon?.WeaponID == gunID, 20);

        attack = true;
        host.RunUntil(() => deaths.Count > 0, 20);
        // Running on after the first death gives a duplicate kill the chance to show up before
        // Assert.Single.
        host.Run(1);

        var fatal = Assert.Single(deaths);
        Assert.Equal(client.LocalPlayer, fatal.InstigatorRef);
        Assert.Equal(hitType, fatal.HitType);
        var serverGun = (HitscanWeapon)shooter.CurrentWeapon!;
        Assert.Empty(serverGun.LastHits);
        // The client flew its own copies of every shot, and none of them dealt anything.
        var clientGun = (HitscanWeapon)own.CurrentWeapon!;
        Assert.All(clientGun.FlyingDummies, d => Assert.False(d.ImpactDamageEnabled));
    }
}
