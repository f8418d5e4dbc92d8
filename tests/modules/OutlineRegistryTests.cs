/*
 * Checks how outlined objects move between the render passes, and how outline settings and blur
 * weights are computed, with nothing drawn. Start builds a host with the standard systems and
 * installs the outline feature; Box then adds renderers, and Pass looks up a pass by its render
 * event. Changes to a behaviour reach the passes on the next host.Step, whereas Refresh and
 * RegisterObject act at once.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Modules.Outline;

namespace Tellimo.Modules.Tests;

/// <summary>Which objects and renderers the outline passes hold, headless.</summary>
public sealed class OutlineRegistryTests
{
    static (EngineHost Host, RenderSystem Render) Start()
    {
        Log.WriteToConsole = false;
        var host = StandardSystems.Install(new EngineHost(new EngineOptions { Clock = new ManualClock() }));
        var render = host.GetSystem<RenderSystem>()!;
        // Installed before a test calls Pass, which searches the feature's static pass list.
        OutlineFeature.Install(render, new OutlineResources());
        return (host, render);
    }

    /// <summary>
    /// Takes no host, so call it after Start has made one.
    /// </summary>
    static MeshRenderer Box(string name, Entity? parent = null)
    {
        var e = parent is null ? new Entity(name) : new Entity(name, parent);
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = DemoScene.Cube;
        return r;
    }

    /// <summary>
    /// First throws when no pass has this event, so a wrong event fails the test at the lookup.
    /// </summary>
    static OutlinePass Pass(ERenderPassEvent point) => OutlineFeature.Passes.First(p => p.PassEvent == point);

    [Fact]
    public void A_behaviour_registers_once_follows_its_pass_and_collects_by_update_mode()
    {
        var (host, render) = Start();
        using var _ = host;
        var crate = Box("Crate");
        // The child carries the marker, so collecting from the crate must yield the crate's
        // renderer alone.
        Box("Ignored", crate.Entity).Entity.AddComponent<IgnoreOutline>();
        var outline = crate.Entity.AddComponent<OutlineBehaviour>();
        host.Step();

        var defaultPass = Pass(ERenderPassEvent.AfterRenderingTransparents);
        Assert.True(outline.IsRegistered);
        Assert.Single(defaultPass.Objects);
        Assert.Equal([crate], defaultPass.Objects[0].Renderers);
        Assert.True(defaultPass.Enabled);
        Assert.Contains(defaultPass, render.GlobalPasses);
        Assert.False(Pass(ERenderPassEvent.AfterRendering).Enabled);
        // Registering the same entity again succeeds but adds no second entry.
        Assert.True(OutlineFeature.RegisterObject(crate.Entity, outline.Settings));
        Assert.Single(defaultPass.Objects);

        // None collected once: a renderer added later is not outlined until the behaviour refreshes.
        var added = Box("Added", crate.Entity);
        host.Step();
        Assert.DoesNotContain(added, defaultPass.Objects[0].Renderers);
        outline.Refresh();
        Assert.Contains(added, defaultPass.Objects[0].Renderers);

        // The behaviour notices the new pass on the next step: it leaves the old pass, which
        // switches off once empty, and joins the new one.
        outline.Settings.Pass = ERenderPassEvent.AfterRenderingPostProcessing;
        host.Step();
        Assert.Empty(defaultPass.Objects);
        Assert.False(defaultPass.Enabled);
        Assert.Single(Pass(ERenderPassEvent.AfterRenderingPostProcessing).Objects);

        // A single renderer registered by hand is drawn even under an ignore marker; a pass that names no point refuses.
        var lone = new Entity("Lone");
        var ignored = Box("Marked", lone);
        lone.AddComponent<IgnoreOutline>();
        Assert.True(OutlineFeature.RegisterObject(lone, ignored, new OutlineSettings()));
        // Index 0 is the lone entity because the crate left this pass above.
        Assert.Equal([ignored], Pass(ERenderPassEvent.AfterRenderingTransparents).Objects[0].Renderers);
        Assert.False(OutlineFeature.RegisterObject(lone, new OutlineSettings { Pass = OutlineBehaviour.InvalidPass }));

        outline.Enabled = false;
        host.Step();
        Assert.False(outline.IsRegistered);
        Assert.Empty(Pass(ERenderPassEvent.AfterRenderingPostProcessing).Objects);
    }

    [Fact]
    public void Settings_clamp_their_values_read_a_shared_asset_and_weigh_the_blur_by_width()
    {
        // Width is capped at 32 and Intensity is raised to 0.
        var s = new OutlineSettings { Width = 40, Intensity = -1 };
        Assert.Equal(32, s.Width);
        Assert.Equal(0, s.Intensity);
        s.SharedSettings = new OutlineSettingsObject { Width = 3, Color = Color.Red };
        // While a shared asset is set, reads come from it, so writing 5 here still reads back 3.
        s.Width = 5;
        Assert.Equal(3, s.Width);
        Assert.Equal(Color.Red, s.Color);

        var one = OutlineResources.GetSamples(1);
        // The weights are a Gaussian with a sigma of half the width. For width 1 that is 0.5: 1 /
        // (0.5 × √(2π)) = 0.79788, then times e^-2 = 0.10798 and times e^-8 = 0.000268.
        Assert.Equal(0.7978846f, one[0], 1e-6f);
        Assert.Equal(0.1079820f, one[1], 1e-6f);
        Assert.Equal(0.0002677f, one[2], 1e-7f);
        Assert.True(one[3] < 1e-7f);
        // Width 64 is capped at 32, which gives a sigma of 16.
        Assert.Equal(OutlineResources.Gauss(0, 16), OutlineResources.GetSamples(64)[0]);
    }
}
