using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop.Tests;

/// <summary>How fast the window draws, and which frames it can leave out because they would show nothing new.</summary>
public sealed class FramePacingTests : IDisposable
{
    readonly EngineHost host = new();
    readonly RenderSystem render;
    readonly MeshRenderer box;
    readonly DrawList2D overlay = new();

    public FramePacingTests()
    {
        render = RenderSystem.Install(host);
        new Entity("Camera").AddComponent<Camera>();
        var entity = new Entity("Box");
        entity.Transform.Position = new Vector3(0, 0, 5);
        box = entity.AddComponent<MeshRenderer>();
        box.Mesh = new MeshBuilder().AddBox(Vector3.One).Build("box");
        box.Material = new Material();
        render.Overlays.Add(overlay);
    }

    public void Dispose() => host.Dispose();

    long Print()
    {
        overlay.Clear();
        overlay.Rect(new Rect(10, 10, 100, 40), Color.White, radius: 6);
        overlay.Text(label, new Vector2(12, 12), Font.Regular, 16, Color.Black);
        host.Step();
        return FrameFingerprint.Of(render.LastFrame);
    }

    string label = "Send code";

    [Theory]
    // target, vertical sync, display -> frames a second (0: unpaced)
    [InlineData(-1, 1, 60, 60)] // following the display
    [InlineData(120, 1, 60, 60)] // vertical sync holds a higher target to the display
    [InlineData(30, 1, 60, 30)] // a lower target wins
    [InlineData(-1, 2, 60, 30)] // every second refresh
    [InlineData(120, 0, 60, 120)] // sync off: the target alone
    [InlineData(-1, 0, 60, 0)] // sync off, no target: as fast as frames come
    public void Frames_keep_to_the_display_under_vertical_sync_and_to_the_target_without(int target, int vsync, int display, int fps)
    {
        var interval = DesktopWindow.FrameInterval(target, vsync, display);
        Assert.Equal(fps == 0 ? 0 : 1.0 / fps, interval, 9);
    }

    [Fact]
    public void A_frame_that_shows_the_same_is_known_and_any_change_on_screen_is_seen()
    {
        var still = Print();
        Assert.Equal(still, Print());

        var changes = new (string What, Action Change)[]
        {
            ("a moved object", () => box.Transform.Position += new Vector3(0.01f, 0, 0)),
            ("a tweened material colour", () => box.Material!.Color = new Color(0.9f, 0.2f, 0.2f)),
            ("a material property", () => box.Material!.SetFloat("glow", 0.5f)),
            ("rewritten mesh", () => box.Mesh!.Apply()),
            ("new text", () => label = "Sending..."),
            ("a resized window", () => Screen.SetSize(1000, 700)),
        };
        var last = still;
        foreach (var (what, change) in changes)
        {
            change();
            var next = Print();
            Assert.True(next != last, $"{what} went unseen");
            Assert.Equal(next, Print());
            last = next;
        }
    }

    [Fact]
    public void An_x_display_that_nobody_serves_is_no_display()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Handed such a display, the window library crashes the process rather than failing.
        Assert.False(Display.XDisplayAnswers(":9871"));
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } served)
            Assert.True(Display.XDisplayAnswers(served));
    }

    [Fact]
    public void A_frame_with_a_custom_pass_or_program_is_always_drawn()
    {
        var camera = host.Scenes.FindFirst<Camera>()!;
        camera.Passes.Add(new DelegatePass(RenderPoint.AfterTransparent, _ => { }));
        Assert.Equal(FrameFingerprint.Always, Print());
        camera.Passes.Clear();
        Assert.NotEqual(FrameFingerprint.Always, Print());
        box.Material = new Material(new ShaderSource("waves", null, "void main() {}"));
        Assert.Equal(FrameFingerprint.Always, Print());
    }
}
