using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>
/// The colliders a controller tracks at a step's target are those a fresh overlap there finds, in the same order,
/// whether they are read again from the wider overlap at the step's start or asked of the world anew.
/// </summary>
public class TrackedHitsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.12f, 0f, 0f)]
    [InlineData(0f, 0f, -0.2f)]
    [InlineData(0.2f, 0.05f, 0.2f)]
    [InlineData(-0.31f, 0f, 0f)] // just inside the wider overlap
    [InlineData(0f, 0f, 0.4f)] // beyond it: asked anew
    [InlineData(0.5f, 0f, 0f)] // reaching a post the wider overlap never met
    [InlineData(0.5f, 0.3f, -0.5f)]
    [InlineData(0.12f, 0f, 0f, true)] // a collider ignored after the wider overlap was made
    [InlineData(0.5f, 0f, 0f, true)]
    public void Tracked_hits_match_a_fresh_overlap_at_the_target(float dx, float dy, float dz, bool ignoreOne = false)
    {
        var pieces = new List<Collider>();
        using var s = new CourseSession(
            new Vector3(0, 0, 0),
            course: false,
            world: w =>
            {
                Collider Place<T>(string name, Vector3 at, Action<T> shape)
                    where T : Collider, new()
                {
                    var e = new Entity(name);
                    e.MoveToWorld(w);
                    e.Transform.Position = at;
                    var c = e.AddComponent<T>()!;
                    shape(c);
                    // A post can be ignored: the controller ignores only networked objects.
                    if (name.StartsWith("Post", StringComparison.Ordinal))
                        e.AddComponent<Tellimo.Netcode.NetworkObject>();
                    pieces.Add(c);
                    return c;
                }
                Place<BoxCollider>("Floor", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(20, 1, 20));
                // Posts in a ring at distances either side of the tracking reach and of the wider reach.
                for (var i = 0; i < 12; i++)
                {
                    var angle = i * MathF.Tau / 12;
                    var distance = 0.3f + 0.06f * i;
                    var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * distance + new Vector3(0, 1, 0);
                    if (i % 3 == 0)
                        Place<SphereCollider>($"Ball{i}", at, c => c.Radius = 0.1f);
                    else
                        Place<BoxCollider>($"Post{i}", at, c => c.Size = new Vector3(0.1f, 2, 0.1f));
                }
                Place<BoxCollider>("Beyond", new Vector3(0.9f, 1, 0), c => c.Size = new Vector3(0.1f, 2, 0.1f));
                Place<SphereCollider>("Trigger", new Vector3(0.5f, 1, 0), c => (c.Radius, c.IsTrigger) = (0.2f, true));
            }
        );
        var kcc = s.Kcc;
        var data = s.Fixed;
        var settings = kcc.Settings;
        var start = new Vector3(0, 0.02f, 0);
        var wider = new KCCOverlapInfo();
        kcc.CapsuleOverlap(
            wider,
            data,
            start,
            settings.Radius,
            settings.Height,
            settings.Radius,
            settings.CollisionLayerMask,
            QueryTriggerInteraction.Collide
        );
        Assert.True(wider.AllHitCount > 3);
        var ignored = wider
            .AllHits.Take(wider.AllHitCount)
            .Select(h => h.Collider!)
            .First(c => c.Entity.Name.StartsWith("Post", StringComparison.Ordinal));
        // As a processor would in the middle of the step (the controller's own ignore call writes the data of the
        // update it runs in; the test runs between updates, so it writes the fixed data itself).
        if (ignoreOne)
            data.Ignores.Add(null, ignored.Entity.GetComponent<Tellimo.Netcode.NetworkObject>()!, ignored, checkExisting: false);

        data.TargetPosition = start + new Vector3(dx, dy, dz);
        kcc.UpdateHits(data, wider, EKCCHitsOverlapQuery.New);
        var fresh = new KCCOverlapInfo();
        kcc.CapsuleOverlap(
            fresh,
            data,
            data.TargetPosition,
            settings.Radius,
            settings.Height,
            settings.Extent,
            settings.CollisionLayerMask,
            QueryTriggerInteraction.Collide
        );

        var expected = fresh.AllHits.Take(fresh.AllHitCount).Select(h => h.Collider).ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, data.Hits.All.Select(h => h.Collider).ToList());
        if (ignoreOne)
            Assert.DoesNotContain(ignored, data.Hits.All.Select(h => h.Collider));
    }
}

/// <summary>A processor's ignore in the middle of a move step, as the controller's stages carry it out.</summary>
public class IgnoredMidStepTests
{
    /// <summary>At the first fixed step: ignores the post and asks for the hits anew, as a processor may.</summary>
    sealed class Ignorer(Collider post) : IKCCProcessor, IAfterMoveStep
    {
        public bool Done;

        public void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
        {
            if (Done || !kcc.IsInFixedUpdate)
                return;
            Done = kcc.SetIgnoreCollider(post, true);
            stage.RequestUpdateHits(true);
        }
    }

    [Fact]
    public void A_post_ignored_mid_step_leaves_the_hits_at_once()
    {
        Collider? post = null;
        using var s = new CourseSession(
            Vector3.Zero,
            course: false,
            world: w =>
            {
                var floor = new Entity("Floor");
                floor.MoveToWorld(w);
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>()!.Size = new Vector3(20, 1, 20);
                var e = new Entity("Post");
                e.MoveToWorld(w);
                // Within the tracking reach, clear of the capsule itself.
                e.Transform.Position = new Vector3(AgentController.Radius + 0.05f + 0.01f, 1, 0);
                var box = e.AddComponent<BoxCollider>()!;
                box.Size = new Vector3(0.1f, 2, 0.1f);
                e.AddComponent<Tellimo.Netcode.NetworkObject>();
                post = box;
            }
        );
        s.Ticks(3);
        Assert.Contains(post, s.Kcc.FixedData.Hits.All.Select(h => h.Collider));

        var ignorer = new Ignorer(post!);
        s.Kcc.AddLocalProcessor(ignorer);
        s.Ticks(1);
        Assert.True(ignorer.Done);
        Assert.DoesNotContain(post, s.Kcc.FixedData.Hits.All.Select(h => h.Collider));
    }
}
