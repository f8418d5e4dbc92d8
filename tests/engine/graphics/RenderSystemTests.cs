/*
 * Exercises frame building: culling, lighting, batching, draw order, shadows and particles, judged
 * from the frame's data instead of drawn pixels. The constructor installs a render system on the
 * test's host; a test then adds entities and usually calls View, which steps the host and returns
 * one camera's view from LastFrame. Views hold batches, and a batch points into the frame's shared
 * Instances list by start and count. Stepping is what makes changes visible, so the number of
 * steps matters wherever a test follows something over several frames.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Tests.Graphics;

public sealed class RenderSystemTests : IDisposable
{
    readonly EngineHost host = new();
    readonly RenderSystem render;
    /// <summary>
    /// Sharing one mesh lets things with the same material fall into the same batch, which the
    /// instance counts below rely on.
    /// </summary>
    static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.One).Build("cube");

    public RenderSystemTests() => render = RenderSystem.Install(host);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera keeps a new entity's default placement and looks along +Z, so things at positive
    /// z are ahead of it.
    /// </summary>
    static Camera AddCamera(float depth = 0)
    {
        var c = new Entity("Camera").AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    static MeshRenderer Add(Vector3 position, Material material, Mesh? mesh = null, Vector3? scale = null)
    {
        var e = new Entity("Thing");
        e.Transform.Position = position;
        e.Transform.LocalScale = scale ?? Vector3.One;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Advances the engine by a step on each call, so calling it twice yields two different frames.
    /// The index follows drawing order, not the order in which cameras were added.
    /// </summary>
    CameraView View(int index = 0)
    {
        host.Step();
        return render.LastFrame.Views[index];
    }

    [Fact]
    public void Renderers_behind_the_camera_on_a_hidden_layer_or_disabled_are_not_drawn()
    {
        var camera = AddCamera();
        var lit = new Material();
        var ahead = Add(new Vector3(0, 0, 5), lit);
        var behind = Add(new Vector3(0, 0, -5), lit);
        var hidden = Add(new Vector3(1, 0, 5), lit);
        hidden.Entity.Layer = 3;
        var off = Add(new Vector3(-1, 0, 5), lit);
        off.Enabled = false;
        // Clears bit 3 alone, matching the layer given to the hidden thing.
        camera.CullingMask = ~(1 << 3);

        var view = View();
        // All four things share mesh and material, so one that slipped through would raise the
        // instance count, not the number of batches.
        Assert.Equal(1, Assert.Single(view.Opaque).InstanceCount);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(hidden.IsVisible);
        Assert.False(off.IsVisible);
    }

    [Fact]
    public void Only_lamps_whose_reach_meets_the_view_light_it()
    {
        AddCamera();
        Light Lamp(Vector3 at, float range)
        {
            var light = new Entity("Lamp").AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Range = range;
            light.Transform.Position = at;
            return light;
        }
        Lamp(new Vector3(0, 0, 10), 4);
        Lamp(new Vector3(0, 0, -30), 4);
        // Off to the side: its light spans x 36 to 44 around z 10, which lies outside the view.
        Lamp(new Vector3(40, 0, 10), 4);
        // Behind the camera, but it reaches past the near plane into the view.
        Lamp(new Vector3(0, 0, -2), 4);

        // Sorting leaves the lamps' order out of the test. The lamp at the side also has z 10, so
        // letting it in would show as a third value.
        var lit = View().PointLights.Select(p => p.Position.Z).Order();
        Assert.Equal([-2f, 10f], lit);
    }

    [Fact]
    public void Identical_mesh_and_material_pairs_share_one_instanced_batch()
    {
        AddCamera();
        var a = new Material(ShaderKind.Lit, Color.Red);
        var b = new Material(ShaderKind.Lit, Color.Blue);
        for (var i = 0; i < 5; i++)
            Add(new Vector3(i - 2, 0, 6), a).ColorOverride = new Color(i / 5f, 0.5f, 0.5f);
        for (var i = 0; i < 3; i++)
            Add(new Vector3(i - 1, 2, 6), b);
        Add(new Vector3(0, -2, 6), a, scale: new Vector3(-1, 1, 1));

        var view = View();
        // Five plain instances of a, three of b and one mirrored a make three batches; the five
        // tints do not split theirs.
        Assert.Equal(3, view.Opaque.Count);
        var plain = view.Opaque.Single(x => x.Material == a && !x.Mirrored);
        Assert.Equal(5, plain.InstanceCount);
        Assert.Equal(3, view.Opaque.Single(x => x.Material == b).InstanceCount);
        Assert.True(
            view.Opaque.Single(x => x.Material == a && x.Mirrored).InstanceCount == 1,
            "a mirrored placement must batch apart: its faces wind the other way"
        );
        // Per-instance tints ride along with the placements.
        var tints = Enumerable
            .Range(plain.InstanceStart, plain.InstanceCount)
            .Select(i => render.LastFrame.Instances[i].Color)
            .Distinct()
            .Count();
        Assert.Equal(5, tints);
    }

    [Fact]
    public void Transparent_things_draw_after_the_opaque_ones_from_back_to_front()
    {
        AddCamera();
        var glass = new Material(ShaderKind.Transparent, new Color(1, 1, 1, 0.5f));
        // Added at 3, 9 and 6, so neither the order of creation nor its reverse can pass for the
        // sorted one.
        Add(new Vector3(0, 0, 3), glass);
        Add(new Vector3(0, 0, 9), glass);
        Add(new Vector3(0, 0, 6), glass);
        Add(new Vector3(0, 0, 12), new Material());

        var view = View();
        Assert.Single(view.Opaque);
        var order = view.Transparent.Select(t => render.LastFrame.Instances[t.InstanceStart].Model.Translation.Z).ToArray();
        Assert.Equal([9f, 6f, 3f], order);
    }

    [Fact]
    public void Opaque_batches_draw_nearest_first_with_a_wide_floor_after_what_stands_on_it_and_queues_kept()
    {
        AddCamera();
        // A separate material for each thing keeps it in a batch of its own and identifies it in
        // the resulting order.
        var far = Add(new Vector3(0, 0, 20), new Material());
        var near = Add(new Vector3(0, 0, 4), new Material());
        // Its centre is nearer than the far box, but most of it lies beyond: it goes last of the default queue.
        var floor = Add(new Vector3(0, -1, 10), new Material(), scale: new Vector3(200, 0.1f, 200));
        // Nearest of all at z 3, yet expected last: the queue number is compared before distance.
        var late = Add(new Vector3(0, 0, 3), new Material { RenderQueue = 2450 });

        var order = View().Opaque.Select(b => b.Material).ToArray();
        Assert.Equal([near.Material!, far.Material!, floor.Material!, late.Material!], order);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_a_disabled_one_renders_once_when_asked()
    {
        // Created in the reverse of drawing order, so the result has to come from Depth; the map
        // camera's 0 falls between -1 and 5.
        var second = AddCamera(depth: 5);
        var first = AddCamera(depth: -1);
        var map = AddCamera();
        map.TargetTexture = new RenderTexture(64, 64);
        map.Orthographic = true;
        map.AllowFog = false;
        map.Enabled = false;
        RenderSettings.Current.Fog = true;

        host.Step();
        Assert.Equal([first, second], render.LastFrame.Views.Select(v => v.Camera));

        // Render and ReadPixels leave requests that the next step's frame carries out, which is
        // why the results are checked after stepping.
        map.Render();
        map.TargetTexture.ReadPixels();
        host.Step();
        var views = render.LastFrame.Views;
        Assert.Equal([first, map, second], views.Select(v => v.Camera));
        // The map's own AllowFog overrides the fog switched on in the shared settings, while the
        // first camera still gets it.
        Assert.False(views[1].Lighting.Fog);
        Assert.True(views[0].Lighting.Fog);
        Assert.Same(map.TargetTexture, Assert.Single(render.LastFrame.Readbacks));

        // The request covered one frame, so the disabled camera is gone again.
        host.Step();
        Assert.Equal(2, render.LastFrame.Views.Count);
    }

    [Fact]
    public void Particles_emit_on_the_clock_and_die_at_the_end_of_their_lives()
    {
        AddCamera();
        var e = new Entity("Sparks");
        e.Transform.Position = new Vector3(0, 0, 5);
        var p = e.AddComponent<ParticleSystem>();
        // No steady emission, so the burst of 20 at time 0 is the sole source and the counts are
        // exact.
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 20));
        // Particles live 0.5 seconds but the effect lasts 0.2, which opens a gap where it has
        // stopped playing and its particles remain.
        p.StartLifetime = 0.5f;
        p.Looping = false;
        p.Duration = 0.2f;
        p.GravityModifier = 1;

        host.Step();
        Assert.Equal(20, p.ParticleCount);
        var view = render.LastFrame.Views[0];
        // Six vertices per particle, two triangles, all gathered into a single draw of 120.
        Assert.Equal(20 * 6, Assert.Single(view.Immediate).VertexCount);

        host.Run(0.3);
        Assert.Equal(20, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.True(p.Bounds.Center.Y < 5, "gravity pulls the sparks down");
        // About 0.6 seconds have now passed, beyond the 0.5 second lifetime.
        host.Run(0.3);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);

        // Idle, it leaves the frame's updates; a burst by hand wakes it, and those particles age and die as before.
        var asleep = host.Loop.UpdateCount;
        p.Emit(5);
        Assert.Equal(asleep + 1, host.Loop.UpdateCount);
        host.Run(0.6);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(asleep, host.Loop.UpdateCount);

        p.EmissionRate = 30;
        p.Bursts.Clear();
        p.Looping = true;
        p.Play();
        host.Run(1);
        // After a full second births and deaths balance at rate times lifetime, 30 × 0.5 = 15; the
        // margin of two allows for step timing.
        Assert.InRange(p.ParticleCount, 13, 17);
    }

    [Fact]
    public void A_process_that_builds_no_frames_keeps_no_particles_but_runs_the_effects_timing()
    {
        // Ends the host made with the test instance before another starts. Dispose runs again
        // after the test, so EngineHost must accept a second call.
        host.Dispose();
        using var server = new EngineHost(new EngineOptions { BuildsFrames = false });
        var p = new Entity("Smoke").AddComponent<ParticleSystem>();
        p.EmissionRate = 30;
        p.Looping = false;
        p.Duration = 0.5f;
        p.Emit(10);
        server.Run(0.25);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsPlaying);
        // This brings the total to 0.75 seconds, past the duration of 0.5, so the effect ends on
        // time although it never held a particle.
        server.Run(0.5);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Only_what_shades_a_visible_receiver_casts_and_receivers_past_the_shadow_map_skip_it()
    {
        AddCamera();
        var sun = new Entity("Sun").AddComponent<Light>();
        // A pitch of 1.2 radians, about 69 degrees, turns the light's forward axis steeply
        // downward.
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0);
        var material = new Material();
        var ground = Add(new Vector3(0, -1, 20), material, scale: new Vector3(8, 0.2f, 8));
        var over = Add(new Vector3(0, 1, 20), material);
        // Beside the view, within the column the map is drawn for, but its shadow falls on nothing seen.
        var beside = Add(new Vector3(-40, 0, 30), material);
        var far = Add(new Vector3(0, 0, 300), material);

        var view = View();
        Assert.False(beside.IsVisible);
        // The ground and the box over it. The far box is in view but beyond the map, so it does
        // not cast.
        Assert.Equal(2, view.ShadowCasters.Sum(b => b.InstanceCount));
        var r = view.ShadowRegion;
        // X and Y hold the lower corner and Z and W the upper, as fractions of the map. Staying
        // inside 0 to 1 across shows that part of the map's width is left out.
        Assert.True(r.X > 0 && r.Z < 1 && r.X < r.Z && r.Y < r.W, $"region {r}");
        // Mesh and material are shared, so receiving shadows is what splits the batches.
        // ToDictionary throws on a repeated key, so a second batch with the same flag would fail
        // here too.
        var batches = view.Opaque.ToDictionary(b => b.ReceiveShadows, b => b.InstanceCount);
        Assert.Equal(2, batches[true]);
        Assert.Equal(1, batches[false]);

        // Out of sight, the receiver leaves no part of the map to draw and nothing casts.
        ground.Enabled = over.Enabled = far.Enabled = false;
        // The box at the side is still enabled, but being out of sight it gives the shadows no
        // visible surface to fall on.
        Assert.Empty(View().ShadowCasters);
    }

    [Fact]
    public void A_caster_that_moves_is_drawn_apart_from_the_settled_ones_until_it_holds_still()
    {
        AddCamera();
        var sun = new Entity("Sun").AddComponent<Light>();
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0);
        var material = new Material();
        Add(new Vector3(0, -1, 20), material, scale: new Vector3(8, 0.2f, 8));
        Add(new Vector3(-2, 1, 20), material);
        var lift = Add(new Vector3(2, 1, 20), material);
        static (int Settled, int Moving) Casters(CameraView v) =>
            (v.ShadowCasters.Sum(b => b.InstanceCount), v.MovingCasters.Sum(b => b.InstanceCount));

        // A scene that loads still is settled at once.
        Assert.Equal((3, 0), Casters(View()));
        lift.Transform.Position += new Vector3(0, 0.5f, 0);
        Assert.Equal((2, 1), Casters(View()));
        // Starts at 1 because the check above already used the first moving frame. The lift thus
        // counts as moving for SettleFrames frames and joins the settled casters on the next.
        for (var i = 1; i < Renderer.SettleFrames; i++)
            Assert.Equal((2, 1), Casters(View()));
        Assert.Equal((3, 0), Casters(View()));
    }

    [Fact]
    public void Under_the_hidden_floor_nothing_casts_or_shows_to_a_camera_above_it()
    {
        var camera = AddCamera();
        var sun = new Entity("Sun").AddComponent<Light>();
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0);
        var material = new Material();
        Add(new Vector3(0, -1, 20), material, scale: new Vector3(8, 0.2f, 8));
        // Wholly under the floor, and standing through it.
        var sunk = Add(new Vector3(-2, -3, 20), material);
        Add(new Vector3(2, -1.6f, 20), material);
        var settings = RenderSettings.Current;
        Assert.Equal(3, View().ShadowCasters.Sum(b => b.InstanceCount));
        Assert.Equal(float.NegativeInfinity, render.LastFrame.Views[0].Lighting.HiddenBelow);
        try
        {
            settings.HiddenBelow = -2;
            var view = View();
            Assert.Equal(2, view.ShadowCasters.Sum(b => b.InstanceCount));
            Assert.Equal(-2, view.Lighting.HiddenBelow);
            // The cut sits slightly below the floor, not exactly on it.
            Assert.True(view.ClipBelow is < -2 and > -2.2f, $"cut at {view.ClipBelow}");
            Assert.False(sunk.IsVisible);

            // From under the floor the view is whole.
            camera.Transform.Position = new Vector3(0, -5, 0);
            // At y -5 the camera is beneath the floor, so hiding what lies below would remove what
            // it should see.
            view = View();
            Assert.Equal(float.NegativeInfinity, view.ClipBelow);
            Assert.True(sunk.IsVisible);
        }
        finally
        {
            // Runs even when an assertion throws, so the settings object is not left with a floor.
            settings.HiddenBelow = float.NegativeInfinity;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        AddCamera();
        var m = new Material();
        for (var i = 0; i < 50; i++)
            Add(new Vector3(i % 10 - 5, i / 10, 8), m);
        var line = new Entity("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 4), new Vector3(1, 0, 4), new Vector3(1, 1, 4)]);
        // Warm-up builds let buffers reach their size and code get compiled before measuring.
        // Build is called directly, which keeps the rest of a host step out of the count.
        for (var i = 0; i < 5; i++)
            render.Build(i, 0);
        // This counter covers the current thread alone, so allocations made on other threads would
        // not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            render.Build(i, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
