/*
 * Draws one small scene in a 320 by 240 desktop window and judges the outline by the pixels of its
 * screenshots. A blue cube stands behind a gray wall in the left half and its blue child in the
 * right half, so red can come only from a halo, and the column tells which object cast it. Three
 * shots follow in the same window: halo on, halo at alpha zero, and outline disabled, the last
 * serving as the reference for the second.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Modules.Outline;
using Xunit.Abstractions;

namespace Tellimo.Modules.Tests;

/// <summary>The outline in a real window: a red halo through a wall, none on an ignored child, nothing at all when clear.</summary>
public sealed class OutlineWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gray has equal channels, so it cannot pass the red limit and the green one together; a halo
    /// pixel faded to half red or less is not counted.
    /// </summary>
    static bool IsRed(Color c) => c.R > 0.5f && c.G < 0.35f && c.B < 0.35f;

    /// <summary>
    /// Column toX is left out, so 0 to 160 and 160 to 320 split the shot without counting column
    /// 160 twice.
    /// </summary>
    static int RedPixels(Texture2D shot, int fromX, int toX)
    {
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
        for (var x = fromX; x < toX; x++)
            if (IsRed(shot.GetPixel(x, y)))
                n++;
        return n;
    }

    [Fact]
    public void A_red_halo_shows_through_a_wall_skips_ignored_children_and_vanishes_at_alpha_zero()
    {
        if (!Display.IsAvailable)
        {
            output.WriteLine("Skipped: no display.");
            return;
        }
        using var host = new EngineHost(new EngineOptions { Headless = false, Clock = new ManualClock() });
        Application.VSyncCount = 0;
        using var window = new DesktopWindow(
            new DesktopWindowOptions
            {
                Width = 320,
                Height = 240,
                Resizable = false,
            }
        );
        window.Attach(host);
        OutlineFeature.Install(host.GetSystem<RenderSystem>()!, new OutlineResources());
        var camera = DemoScene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        camera.ClearFlags = CameraClear.Color;
        camera.BackgroundColor = Color.Black;
        // The wall hides the cube on the left completely; the ignored child sits in the open on the right.
        DemoScene.AddMesh(
            "Wall",
            DemoScene.Cube,
            new Material(ShaderKind.Unlit, Color.Gray),
            new Vector3(-1.2f, 0, -2),
            null,
            new Vector3(2, 3, 0.1f)
        );
        var cube = DemoScene.AddMesh("Cube", DemoScene.Cube, new Material(ShaderKind.Unlit, Color.Blue), new Vector3(-1.2f, 0, 1));
        var child = new Entity("Ignored", cube.Entity);
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        var childRenderer = child.AddComponent<MeshRenderer>();
        childRenderer.Mesh = DemoScene.Cube;
        childRenderer.Material = new Material(ShaderKind.Unlit, Color.Blue);
        child.AddComponent<IgnoreOutline>();
        var outline = cube.Entity.AddComponent<OutlineBehaviour>();
        outline.Settings.Width = 4;
        outline.Settings.Intensity = 4;
        outline.Settings.Color = new Color(1, 0, 0, 1);
        host.Step();
        host.Step();

        var on = Screenshot.Capture(window, host);
        Screenshot.Save(on, Path.Combine(AppContext.BaseDirectory, "outline-on.png"));
        Assert.True(RedPixels(on, 0, 160) > 100, $"{RedPixels(on, 0, 160)} red pixels around the hidden cube");
        Assert.Equal(0, RedPixels(on, 160, 320));

        // Only alpha drops; the red stays, so a pass that ignored alpha would still show a halo.
        outline.Settings.Color = new Color(1, 0, 0, 0);
        host.Step();
        var clear = Screenshot.Capture(window, host);
        outline.Enabled = false;
        host.Step();
        var off = Screenshot.Capture(window, host);
        Assert.False(outline.IsRegistered);
        Assert.Equal(0, RedPixels(clear, 0, 320));
        // Compares whole images, not just red pixels, so a faint tint left by the clear outline
        // would fail too.
        Assert.Equal(off.Pixels, clear.Pixels);
    }
}
