/*
 * Pins down the component lifecycle: callback order, activation, deferred and immediate
 * destruction, template cloning, routines and Euler angles. The nested Probe component writes its
 * callbacks to the static calls list, and tests compare that list with an exact sequence after
 * stepping the host or changing an entity's state. The constructor empties the list and starts a
 * host for each test, and Dispose closes it.
 */
using System.Collections;
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly EngineHost host = new();
    static readonly List<string> calls = [];

    /// <summary>
    /// The list is static so that nested components can reach it, which means it outlives the test
    /// instance. xUnit builds a new instance per test, so clearing here keeps one test's entries
    /// out of the next.
    /// </summary>
    public LifecycleTests() => calls.Clear();

    public void Dispose() => host.Dispose();

    sealed class Probe : Component
    {
        public string Label = "";
        public bool ThrowOnUpdate;
        /// <summary>
        /// Points at another Probe so that a test can see whether cloning redirects it to the
        /// clone's own.
        /// </summary>
        public Probe? Other;

        protected override void OnCreate() => calls.Add($"{Label}.create");

        protected override void OnEnable() => calls.Add($"{Label}.enable");

        protected override void OnStart() => calls.Add($"{Label}.start");

        protected override void OnUpdate()
        {
            // Logged before the throw, so an update that fails still leaves its entry.
            calls.Add($"{Label}.update");
            if (ThrowOnUpdate)
                throw new InvalidOperationException("boom");
        }

        protected override void OnLateUpdate() => calls.Add($"{Label}.late");

        protected override void OnDisable() => calls.Add($"{Label}.disable");

        protected override void OnDestroy() => calls.Add($"{Label}.destroy");
    }

    /// <summary>
    /// The label is set after AddComponent returns. On an active entity the create and enable
    /// entries are therefore logged with an empty label; under an inactive parent or inside a
    /// template those callbacks come later and carry it.
    /// </summary>
    static Probe Add(Entity e, string label)
    {
        var p = e.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void Callbacks_run_in_their_defined_order_and_destroy_is_deferred()
    {
        var e = new Entity("a");
        var p = e.AddComponent<Probe>(); // created and enabled at once, with an empty label
        p.Label = "a";
        host.Step();
        // Destroy only schedules the removal. The entity stays alive until the next step, in which
        // it still gets an update and a late update before disable and destroy, hence the second
        // "a.update", "a.late" pair in the expected list.
        e.Destroy();
        Assert.True(e.IsAlive());
        host.Step();
        Assert.False(e.IsAlive());
        Assert.False(((object)p).IsAlive());
        Assert.Equal([".create", ".enable", "a.start", "a.update", "a.late", "a.update", "a.late", "a.disable", "a.destroy"], calls);
    }

    [Fact]
    public void An_inactive_entity_is_created_on_first_activation_and_a_throwing_component_does_not_stop_the_frame()
    {
        var parent = new Entity("parent");
        parent.SetActive(false);
        var child = new Entity("child", parent);
        Add(child, "c");
        var thrower = Add(new Entity("t"), "t");
        thrower.ThrowOnUpdate = true;
        // Drops the unlabelled create and enable entries of the thrower, whose entity is active.
        // The child under the inactive parent has logged nothing so far.
        calls.Clear();
        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], calls);
        host.Step();
        // The thrower was enabled when it was added and "c" only on activation, so in enabling
        // order the exception comes before this update. Finding the entry shows that the frame
        // went on past it.
        Assert.Contains("c.update", calls);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    /// <summary>Hides the frame callback with one of its own that its owner would drive.</summary>
    class Driven : Component
    {
        protected new virtual void OnUpdate() => calls.Add("driven");
    }

    /// <summary>
    /// This override fills the slot that Driven declares with "new virtual", not the one in
    /// Component. A check that went by the method's name alone would wrongly count it as a frame
    /// callback.
    /// </summary>
    sealed class DrivenLeaf : Driven
    {
        protected override void OnUpdate() => calls.Add("leaf");
    }

    [Fact]
    public void Only_components_that_override_a_frame_callback_join_its_list()
    {
        // The later counts are compared with this one, so whatever the host itself has registered
        // does not matter.
        var before = host.Loop.UpdateCount;
        var e = new Entity("e");
        e.AddComponent<DrivenLeaf>();
        e.AddComponent<Driven>();
        host.Step();
        Assert.Equal(before, host.Loop.UpdateCount);
        Add(e, "p");
        host.Step();
        Assert.Equal(before + 1, host.Loop.UpdateCount);
        Assert.DoesNotContain("driven", calls);
        Assert.DoesNotContain("leaf", calls);
    }

    [Fact]
    public void A_child_destroyed_under_a_hidden_parent_never_wakes_and_leaves_no_live_registration()
    {
        var panel = new Entity("panel");
        var tile = new Entity("tile", panel);
        Add(tile, "t");
        // Added while the panel is still active, so the button has had its chance to register
        // before the panel is hidden.
        var live = tile.AddComponent<Tellimo.Engine.UI.Button>();
        panel.SetActive(false);
        calls.Clear();

        // Detaching a dying child from its parent must not make it a live root for a moment.
        tile.DestroyImmediate();
        // No "t.disable" appears here because hiding the panel already disabled the probe, and
        // that entry was cleared. A create or enable entry would mean that the detached tile woke
        // up.
        Assert.Equal(["t.destroy"], calls);
        Assert.DoesNotContain(live, Tellimo.Engine.UI.Selectable.Active);
    }

    [Fact]
    public void Clones_remap_inner_references_and_templates_stay_silent()
    {
        var template = Template.Build(
            "tpl",
            root =>
            {
                var a = Add(root, "a");
                var b = Add(new Entity("b", root), "b");
                a.Other = b;
            }
        );
        // Building a template runs no callbacks, although its entities are made with the same
        // calls as live ones.
        Assert.Empty(calls);
        var copy = template.Instantiate();
        var a = copy.GetComponent<Probe>()!;
        var b = copy.Find("b")!.GetComponent<Probe>()!;
        Assert.Same(b, a.Other);
        Assert.NotSame(template.Root.Find("b")!.GetComponent<Probe>(), a.Other);
        // The entries carry labels, so field values are copied before OnCreate runs. The parent is
        // created and enabled before its child is created.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable"], calls);
    }

    /// <summary>
    /// A plain class rather than a component. Implementing IOwnedPart is what has it copied with
    /// the component that refers to it, unlike the bare object in Shared, which stays the same
    /// instance in the clones.
    /// </summary>
    sealed class Node : IOwnedPart
    {
        public string Label = "";
        public List<Node> Children = [];
        public Node? Sibling;
        public Probe? Probe;
        public readonly Dictionary<string, int> Cache = [];
        public object? Shared;
    }

    sealed class Tree : Component
    {
        public Node[] Roots = [];
    }

    [Fact]
    public void Owned_parts_are_copied_with_their_component_once_each_with_inner_references_remapped()
    {
        var outside = new object();
        var template = Template.Build(
            "tpl",
            root =>
            {
                var probe = Add(new Entity("p", root), "p");
                var leaf = new Node
                {
                    Label = "leaf",
                    Probe = probe,
                    Shared = outside,
                };
                var top = new Node { Label = "top", Children = [leaf] };
                leaf.Sibling = top;
                // This entry must not reach the clones: their Cache is the empty dictionary made
                // by the field's own initialiser.
                top.Cache["seen"] = 1;
                // The leaf can be reached both from this array and through top.Children, and its
                // Sibling leads back to top. Copying therefore has to remember the parts it has
                // already copied, or it would duplicate the leaf and never finish the cycle.
                root.AddComponent<Tree>().Roots = [top, leaf];
            }
        );
        var original = template.Get<Tree>()!;
        var one = template.Instantiate().GetComponent<Tree>()!;
        var two = template.Instantiate().GetComponent<Tree>()!;

        foreach (var copy in (Tree[])[one, two])
        {
            var (top, leaf) = (copy.Roots[0], copy.Roots[1]);
            Assert.Equal(["top", "leaf"], copy.Roots.Select(n => n.Label));
            Assert.NotSame(original.Roots[0], top);
            // One copy per part, however it is reached, and references into the tree point at the copy's own.
            Assert.Same(leaf, top.Children[0]);
            Assert.Same(top, leaf.Sibling);
            Assert.Same(copy.Entity.Find("p")!.GetComponent<Probe>(), leaf.Probe);
            // A part's own initialisers give it its own collections; plain objects outside stay shared.
            Assert.Empty(top.Cache);
            Assert.Same(outside, leaf.Shared);
        }
        // Separate instantiations share no parts with each other either.
        Assert.NotSame(one.Roots[1], two.Roots[1]);
        // The template's entities belong to no world, and instantiating it twice has not changed
        // that.
        Assert.Null(original.Roots[1].Probe!.Entity.World);
    }

    sealed class Holder : Component
    {
        public MeshRenderer? Single;
        public Renderer[] Many = [];
        public List<Transform> Anchors = [];
        public Action? Heard;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_that_builds_no_frames_clones_no_part_that_is_only_drawn(bool buildsFrames)
    {
        // Closes the fixture's host before another one starts. xUnit calls Dispose again after the
        // test, so closing a host twice has to be harmless.
        host.Dispose();
        using var other = new EngineHost(new EngineOptions { BuildsFrames = buildsFrames });
        var template = Template.Build(
            "tpl",
            root =>
            {
                var holder = root.AddComponent<Holder>();
                // Only drawn: a leaf whose every component is a renderer.
                var part = new Entity("Part", root).AddComponent<MeshRenderer>();
                // Drawn too, but something hangs under it, or it does more than draw.
                var model = new Entity("Model", root).AddComponent<MeshRenderer>();
                _ = new Entity("Muzzle", model.Entity);
                var target = new Entity("Target", root);
                target.AddComponent<MeshRenderer>();
                Add(target, "target");
                var anchor = new Entity("Anchor", root);
                holder.Single = part;
                // The null entry is deliberate. Without frames the slot of the dropped part is
                // removed while this null stays, so the length goes from 4 to 3 and not to 2.
                holder.Many = [part, model, null!, target.GetComponent<MeshRenderer>()!];
                holder.Anchors = [part.Transform, anchor.Transform];
                // The delegate has two targets, one on the part that may be left out. In that case
                // its handler is dropped from the clone's invocation list and the anchor's
                // remains, giving 1 instead of 2.
                holder.Heard = part.Entity.Destroy;
                holder.Heard += anchor.Destroy;
            }
        );
        var copy = template.Instantiate().GetComponent<Holder>()!;
        var names = copy.Entity.Transform.Children.Select(c => c.Entity.Name).ToArray();
        Assert.Equal(buildsFrames ? ["Part", "Model", "Target", "Anchor"] : ["Model", "Target", "Anchor"], names);
        Assert.Equal(buildsFrames ? 4 : 3, copy.Many.Length);
        Assert.All(copy.Many.Where(r => r is not null), r => Assert.Same(copy.Entity, r.Entity.Parent));
        Assert.Equal(buildsFrames ? ["Part", "Anchor"] : ["Anchor"], copy.Anchors.Select(t => t.Entity.Name));
        Assert.Equal(buildsFrames ? 2 : 1, copy.Heard!.GetInvocationList().Length);
        if (buildsFrames)
            Assert.Same(copy.Entity.Find("Part")!.GetComponent<MeshRenderer>(), copy.Single);
        else
            Assert.Null(copy.Single);
        // The template itself keeps every part, for hosts that draw.
        Assert.Equal(4, template.Root.Transform.ChildCount);
    }

    [Fact]
    public void Routines_run_to_their_first_wait_at_once_and_run_finally_when_stopped()
    {
        var p = Add(new Entity("r"), "r");
        var log = new List<string>();
        IEnumerator Body()
        {
            try
            {
                log.Add("begin");
                yield return Wait.Seconds(0.5f);
                log.Add("after wait");
                yield return new WaitForever();
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = p.StartRoutine(Body());
        Assert.Equal(["begin"], log);
        // 0.45 s falls short of the 0.5 s wait; the further 0.1 s brings the total to 0.55 s and
        // passes it.
        host.Run(0.45);
        Assert.Equal(["begin"], log);
        host.Run(0.1);
        Assert.Equal(["begin", "after wait"], log);
        // Deactivating the entity stops its routines. The body is parked on a wait that never
        // ends, so its finally block can run only because stopping disposes the iterator.
        p.Entity.SetActive(false);
        Assert.False(r!.IsRunning);
        Assert.Equal(["begin", "after wait", "finally"], log);
    }

    /// <summary>
    /// MoveNext keeps returning true, so a routine that yields this stays suspended until something
    /// stops it.
    /// </summary>
    sealed class WaitForever : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => true;

        public void Reset() { }
    }

    [Fact]
    public void Euler_angles_are_applied_z_then_x_then_y_in_a_left_handed_frame()
    {
        var t = new Entity("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z at rest, so a yaw of 90 degrees turns it to +X.
        Assert.True(Vector3.Distance(t.Forward, Vector3.UnitX) < 1e-5f, "positive yaw turns right");
        t.LocalEulerAngles = new Vector3(30, 0, 0);
        Assert.True(t.Forward.Y < 0, "positive pitch looks down");
        // At a pitch of 90 degrees, yaw and roll turn about the same axis, so many Y and Z pairs
        // describe this rotation. Reading it back must still give 45 for Y.
        t.LocalEulerAngles = new Vector3(90, 45, 0);
        var e = t.LocalEulerAngles;
        Assert.Equal(90, e.X, 3);
        Assert.Equal(45, e.Y, 3);
        t.LocalEulerAngles = new Vector3(10, 200, 350);
        // Angles read back in the 0 to 360 range: 350 must not return as -10.
        Assert.Equal(new Vector3(10, 200, 350), t.LocalEulerAngles, new Approx(1e-3f));
    }

    sealed class Approx(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Vectors within eps of each other count as equal, and equal values must share a hash
        /// code. A constant is a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
