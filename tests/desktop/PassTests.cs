/*
 * Checks custom camera passes and render texture readback by looking at pixels from a real window.
 * A pass draws a box hidden behind a wall into a temporary one-channel mask, then blends a tint
 * over the picture wherever the mask is set, limited to the left half. Apart from that, a second
 * camera is rendered once by hand into its own texture and read back. Both are set up before the
 * host steps; the screenshot and the texture are sampled afterwards.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Xunit.Abstractions;

namespace Tellimo.Engine.Desktop.Tests;

/// <summary>The pieces an outline effect is built from, and render textures read back, in the real window.</summary>
public sealed class PassTests(ITestOutputHelper output)
{
    /// <summary>
    /// Writes one wherever the mesh covers a pixel; an R8 target keeps just the red channel.
    /// </summary>
    static readonly ShaderSource Mask = new(
        "mask",
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 viewProjection;
        uniform mat4 model;
        void main() { gl_Position = viewProjection * model * vec4(vertexPosition, 1.0); }
        """,
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """
    );

    /// <summary>
    /// The mask's red scales the tint's alpha: 0.5 * 1 inside the silhouette, and 0.5 * 0 outside
    /// it, where alpha blending then leaves the picture as it was.
    /// </summary>
    static readonly ShaderSource Composite = new(
        "composite",
        null,
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D sourceTexture;
        uniform vec4 Tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(Tint.rgb, Tint.a * texture(sourceTexture, fragTexCoord).r); }
        """
    );

    [Fact]
    public void A_pass_masks_a_renderer_into_an_R8_target_and_composites_it_by_alpha_within_a_scissor()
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
        // Looking along +Z from -5, the camera meets the wall at -2 before the box at 1.
        var camera = DemoScene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        camera.ClearFlags = CameraClear.Color;
        camera.BackgroundColor = Color.Black;
        var wall = DemoScene.AddMesh(
            "Wall",
            DemoScene.Cube,
            new Material(ShaderKind.Unlit, Color.Gray),
            new Vector3(0, 0, -2),
            null,
            new Vector3(10, 10, 0.1f)
        );
        var hidden = DemoScene.AddMesh(
            "Hidden",
            DemoScene.Cube,
            new Material(ShaderKind.Unlit, Color.Blue),
            new Vector3(0, 0, 1),
            null,
            new Vector3(4, 1, 1)
        );
        var tint = new Material(Composite) { Blend = BlendMode.Alpha };
        tint.SetColor("Tint", new Color(1, 1, 0, 0.5f));
        var mask = new Material(Mask) { DoubleSided = true };
        camera.Passes.Add(
            new DelegatePass(
                RenderPoint.AfterTransparent,
                ctx =>
                {
                    // The mask has the size of the target being drawn, so its pixels line up with
                    // the picture's.
                    var size = ctx.TargetSize;
                    var target = ctx.GetTemporary((int)size.X, (int)size.Y, RenderTextureFormat.R8);
                    ctx.SetTarget(target);
                    // Everything outside the silhouette must read as zero, or the tint would show
                    // there too.
                    ctx.Clear(Color.Black);
                    // Without the depth test nothing can hide the box, which is the point of the
                    // mask.
                    ctx.DrawRenderer(hidden, mask, depthTest: false);
                    // Drawing goes back to the camera's own target before the mask is sampled,
                    // since a texture should not be read while it is drawn to.
                    ctx.SetTarget(null);
                    // Only the left half: the scissor must keep the composite off the right.
                    ctx.SetScissor(new Rect(0, 0, size.X / 2, size.Y));
                    ctx.DrawFullScreen(tint, target);
                    // The scissor is lifted so that it does not clip later drawing, and the mask
                    // is released only after its last use.
                    ctx.SetScissor(null);
                    ctx.ReleaseTemporary(target);
                }
            )
        );

        var map = DemoScene.AddCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        // AddCamera tags each camera as main; this leaves the first one as the only main camera.
        map.Entity.Tag = "Untagged";
        map.Orthographic = true;
        map.OrthographicSize = 3;
        map.ClearFlags = CameraClear.Color;
        map.BackgroundColor = Color.Red;
        map.TargetTexture = new RenderTexture(32, 32);
        // A disabled camera takes no part in the host's step, so the explicit Render call is what
        // fills its texture.
        map.Enabled = false;
        map.Render();
        map.TargetTexture.ReadPixels();

        host.Step();
        var shot = Screenshot.Capture(window, host);
        // Saved before the checks, so the picture is there to look at when one fails.
        Screenshot.Save(shot, Path.Combine(AppContext.BaseDirectory, "pass-test.png"));
        // The hidden cube is behind the wall, yet its silhouette shows as half-transparent yellow over grey.
        var c = shot.GetPixel(160 - 55, 120);
        // Yellow at half alpha over 0.5 grey gives 0.5 * 1 + 0.5 * 0.5 = 0.75 for red and green,
        // and 0.5 * 0 + 0.5 * 0.5 = 0.25 for blue.
        Assert.True(
            Math.Abs(c.R - 0.75f) < 0.06f && Math.Abs(c.G - 0.75f) < 0.06f && Math.Abs(c.B - 0.25f) < 0.06f,
            $"silhouette pixel {c.ToHex()}"
        );
        // This pixel lies inside the scissor but off the silhouette, so it tests the mask alone.
        var outside = shot.GetPixel(20, 20);
        Assert.True(
            Math.Abs(outside.R - 0.5f) < 0.05f && Math.Abs(outside.B - 0.5f) < 0.05f,
            $"off the mask the wall shows: {outside.ToHex()}"
        );
        // The silhouette reaches across the middle, but the scissor keeps the tint off the right half.
        var right = shot.GetPixel(160 + 55, 120);
        // X 215 mirrors the first sample at 105 about the middle at 160, so only the scissor sets
        // the two apart.
        Assert.True(
            Math.Abs(right.R - wall.Material!.Color.R) < 0.05f && Math.Abs(right.B - 0.5f) < 0.05f,
            $"right of the scissor: {right.ToHex()}"
        );

        // The one-shot map render was read back: red background, a grey top of the wall would not be in view (it faces the camera edge-on).
        var px = map.TargetTexture.GetPixel(2, 2);
        // Tells a readback that never arrived from one that brought the wrong colour.
        Assert.True(map.TargetTexture.PixelsFrame > 0, "no pixels came back");
        Assert.True(px.R > 0.9f && px.G < 0.1f, $"map pixel {px.ToHex()}");
    }
}
