/*
 * Sends teleport requests over a simulated lossy link and checks what the server, the owning
 * client and a second client end up with. Peers sets up the session, spawns a walker for the first
 * client and waits until both clients have it; its Server, Owner and Observer properties then give
 * the three views of that one character. A test calls TeleportRPC on a view, runs the network long
 * enough for the request and its result to travel, and compares positions.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The owner's request to be placed elsewhere, and what the server makes of it.</summary>
public class TeleportTests
{
    static readonly Vector3 Open = new(0, 0, -20);
    /// <summary>
    /// Differs from Open by 5 on both x and z, about 7.07 m, so a refused, finished or half-drawn
    /// teleport is easy to tell apart.
    /// </summary>
    static readonly Vector3 Target = new(5, 0, -15);

    sealed class Peers : IDisposable
    {
        public readonly NetSession Net;
        public readonly NetworkObject Walker;
        public readonly List<string> Log = [];
        readonly Action<LogEntry> _listener;

        public Peers(bool allow)
        {
            // The fixed seed keeps the link's losses repeatable between runs.
            Net = new NetSession(seed: 3, LinkConditions.Lossy(100, 0.05), settings: s => s.AllowClientTeleports = allow);
            Walker = Net.SpawnWalker(Open, Net.Clients[0].LocalPlayer);
            // Owner and Observer look the walker up on their client, so both must have received it
            // before a test uses them.
            Net.Host.RunUntil(() => Net.Has(Net.Clients[0], Walker) && Net.Has(Net.Clients[1], Walker), 10);
            Net.Run(0.5);
            // Kept in a field so that Dispose can unsubscribe the same delegate. It is attached
            // after the set-up, so Log holds just what is written from here on.
            _listener = e => Log.Add(e.Text);
            Engine.Log.Written += _listener;
        }

        public KCC Server => Walker.Entity.GetComponent<KCC>()!;

        public KCC Owner => Net.On<KCC>(Net.Clients[0], Walker);

        public KCC Observer => Net.On<KCC>(Net.Clients[1], Walker);

        public void Dispose()
        {
            // The log event is static and outlives the session; a listener left behind would go on
            // collecting the entries of later tests.
            Engine.Log.Written -= _listener;
            Net.Dispose();
        }
    }

    [Fact]
    public void A_teleport_is_refused_unless_the_settings_allow_it()
    {
        using var p = new Peers(allow: false);
        p.Owner.TeleportRPC(Target, 0, 0);
        p.Net.Run(0.5);
        Assert.Equal(Open.X, p.Server.FixedData.TargetPosition.X, 0.01f);
        Assert.Contains(p.Log, l => l.Contains("KCCSettings.AllowClientTeleports must be enabled to use KCC.TeleportRPC()."));
    }

    [Fact]
    public void An_allowed_teleport_arrives_with_its_pitch_limited_and_is_seen_everywhere()
    {
        using var p = new Peers(allow: true);
        // The pitch of 120 is beyond the limit and must arrive as 90, while the yaw of 30 passes
        // unchanged.
        p.Owner.TeleportRPC(Target, 120, 30);
        p.Net.Run(1);
        Assert.Equal(Target.X, p.Server.FixedData.TargetPosition.X, 0.001f);
        Assert.Equal(Target.Z, p.Server.FixedData.TargetPosition.Z, 0.001f);
        Assert.Equal(90f, p.Server.FixedData.LookPitch);
        Assert.Equal(30f, p.Server.FixedData.LookYaw);
        Assert.Equal(Target.X, p.Observer.RenderData.TargetPosition.X, 0.01f);
        Assert.Equal(Target.X, p.Owner.FixedData.TargetPosition.X, 0.01f);
    }

    [Fact]
    public void An_observer_draws_a_teleport_as_a_jump_not_a_slide()
    {
        using var p = new Peers(allow: true);
        p.Owner.TeleportRPC(Target, 0, 0);
        var drawn = new List<Vector3>();
        // The condition records the drawn position and returns false, so the run lasts its full
        // 1.5 s and samples the whole teleport.
        p.Net.Host.RunUntil(
            () =>
            {
                drawn.Add(p.Observer.Transform.Position);
                return false;
            },
            1.5
        );
        // Every frame shows the character at one end or the other, never part of the way across the 7 m.
        Assert.Contains(drawn, d => Vector3.Distance(d, Target) < 0.01f);
        Assert.DoesNotContain(drawn, d => Vector3.Distance(d, Open) > 0.05f && Vector3.Distance(d, Target) > 0.05f);
    }

    [Fact]
    public void A_request_from_a_peer_without_the_character_or_with_an_endless_yaw_changes_nothing()
    {
        using var p = new Peers(allow: true);
        // Remembered to show at the end that the server kept ticking through the bad requests.
        var tick = p.Net.Server.Tick;
        // Three requests that must be dropped: one from a client that does not own the walker,
        // then an infinite yaw and a NaN position from the owner. Teleports are allowed here, so
        // the setting is not what stops them.
        p.Observer.TeleportRPC(Target, 0, 0);
        p.Owner.TeleportRPC(Target, 0, float.PositiveInfinity);
        p.Owner.TeleportRPC(new Vector3(float.NaN, 0, 0), 0, 0);
        p.Net.Run(1);
        Assert.Equal(Open.X, p.Server.FixedData.TargetPosition.X, 0.01f);
        Assert.Equal(Open.Z, p.Server.FixedData.TargetPosition.Z, 0.01f);
        Assert.True(float.IsFinite(p.Server.FixedData.LookYaw));
        Assert.True(p.Net.Server.Tick > tick + 50, "the server stopped ticking");
    }
}
