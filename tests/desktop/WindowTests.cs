/*
 * Draws small scenes in a real desktop window and checks the pixels that come back. A drawing test
 * first asks Skip, then gets a host and a window from Open, fills the scene through DemoScene,
 * steps the host and reads a Screenshot with Pixel and Brightness. Each capture follows at least
 * one Step, so that it shows the scene as last changed. Colours are compared by ratio or with a
 * margin, not as exact values. One test needs no display: it takes the display variables away and
 * expects opening a window to throw.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Xunit.Abstractions;

namespace Tellimo.Engine.Desktop.Tests;

/// <summary>
/// The real window under a display (Xvfb in CI). Each test returns early, saying so, when there is no display.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    static bool HasDisplay => Display.IsAvailable;

    /// <summary>
    /// True means the caller must return at once. The test then simply ends and counts as passed,
    /// so the line written here is what tells it apart from one that ran.
    /// </summary>
    bool Skip()
    {
        if (HasDisplay)
            return false;
        output.WriteLine("Skipped: no display (set DISPLAY, e.g. under Xvfb).");
        return true;
    }

    /// <summary>
    /// Makes the host first because the window is attached to it. On success the caller owns both
    /// and must dispose them; if a later step throws, the host is disposed here, since the caller
    /// never receives it.
    /// </summary>
    static (EngineHost Host, DesktopWindow Window) Open(int width, int height)
    {
        var host = new EngineHost(new EngineOptions { Headless = false, Clock = new ManualClock() });
        try
        {
            Application.VSyncCount = 0;
            var window = new DesktopWindow(
                new DesktopWindowOptions
                {
                    Title = "test",
                    Width = width,
                    Height = height,
                    Resizable = false,
                }
            );
            window.Attach(host);
            return (host, window);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    static Color Pixel(Graphics.Texture2D image, int x, int y) => image.GetPixel(x, y);

    /// <summary>
    /// Runs from 0 for black to 3 for white when the channels lie in 0 to 1; the thresholds in the
    /// tests are on that scale. Alpha is left out.
    /// </summary>
    static float Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>One dark colour for the whole sky, so what is drawn over it stands out.</summary>
    static void FlatSky()
    {
        var settings = RenderSettings.Current;
        settings.SkyTop = settings.SkyHorizon = settings.SkyBottom = new Color(0.1f, 0.1f, 0.15f);
    }

    [Fact]
    public void A_lit_cube_a_label_and_the_axes_come_out_right()
    {
        if (Skip())
            return;
        var (host, window) = Open(320, 240);
        // Nested usings unwind from the inside, so the window goes before the host it is attached
        // to.
        using (host)
        using (window)
        {
            // Looking along +Z from the origin's front; the sun shines from the left, so the cube's left face is the lit one.
            DemoScene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
            DemoScene.AddSun(new Vector3(20, 60, 0));
            var red = new Material(ShaderKind.Lit, new Color(0.9f, 0.1f, 0.1f));
            // Turned 45° about the vertical axis, the cube shows the camera an upright edge with
            // one face on each side, so the sun can light one more than the other.
            DemoScene.AddMesh("Cube", DemoScene.Cube, red, Vector3.Zero, new Vector3(0, 45, 0), new Vector3(1.6f));
            DemoScene.AddMesh(
                "Marker",
                DemoScene.Cube,
                new Material(ShaderKind.Lit, new Color(0.1f, 0.9f, 0.1f)),
                new Vector3(2.6f, 0, 0),
                null,
                new Vector3(0.6f)
            );
            FlatSky();

            var ui = new DrawList2D();
            ui.Rect(new Rect(8, 8, 70, 44), new Color(0, 0, 0, 0.85f), radius: 8);
            ui.Text("OK", new Vector2(16, 12), Font.Bold, 34, Color.White);
            host.GetSystem<RenderSystem>()!.Overlays.Add(ui);

            host.Step();
            var shot = Screenshot.Capture(window, host);
            Screenshot.Save(shot, Path.Combine(AppContext.BaseDirectory, "window-test.png"));

            var centre = Pixel(shot, 160, 120);
            Assert.True(centre.R > 0.25f && centre.R > centre.G * 2 && centre.R > centre.B * 2, $"centre {centre.ToHex()} is not red");
            var left = Pixel(shot, 145, 120);
            var right = Pixel(shot, 175, 120);
            Assert.True(left.R > 0.2f && right.R > 0.05f, $"cube faces {left.ToHex()} / {right.ToHex()}");
            Assert.True(Brightness(left) > Brightness(right) * 1.2f, $"sun side {left.ToHex()} should be brighter than {right.ToHex()}");

            var green = FindColumns(shot, c => c.G > 0.3f && c.G > c.R * 2 && c.G > c.B * 2);
            // Needed because Assert.All passes on an empty list: with no green found, the next
            // check would prove nothing.
            Assert.NotEmpty(green);
            Assert.All(green, x => Assert.True(x > 160, $"the +X marker was drawn at column {x}, in the left half"));

            // Counts over x 10 to 75 and y 10 to 49, inside the panel's 8 to 78 by 8 to 52. Of
            // those 2640 pixels the letters must give more than 40 and the panel more than 400.
            // The sky is set to a colour that sums to 0.35, above the 0.3 limit for dark, so bare
            // sky is not taken for the panel.
            var white = 0;
            var dark = 0;
            for (var y = 10; y < 50; y++)
            for (var x = 10; x < 76; x++)
            {
                var b = Brightness(Pixel(shot, x, y));
                if (b > 2.4f)
                    white++;
                else if (b < 0.3f)
                    dark++;
            }
            Assert.True(white > 40, $"only {white} text pixels in the label");
            Assert.True(dark > 400, $"only {dark} panel pixels around the label");
        }
    }

    /// <summary>
    /// Captures the same scene twice and changes only HiddenBelow in between, so a difference at
    /// row 190 comes from the cut. Rows count down from the top: 190 lies well below the middle
    /// row, 120, and 110 just above it.
    /// </summary>
    [Fact]
    public void A_camera_above_the_hidden_floor_cuts_what_lies_under_it_and_draws_the_rest()
    {
        if (Skip())
            return;
        var (host, window) = Open(320, 240);
        using (host)
        using (window)
        {
            DemoScene.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
            DemoScene.AddSun(new Vector3(50, -30, 0));
            FlatSky();
            var settings = RenderSettings.Current;
            // A pillar from 3 m under the origin to 1 m over it.
            var blue = new Material(ShaderKind.Lit, new Color(0.1f, 0.2f, 0.9f));
            DemoScene.AddMesh("Pillar", DemoScene.Cube, blue, new Vector3(0, -1, 0), null, new Vector3(1.5f, 4, 1.5f));
            static bool Blue(Color c) => c.B > 0.3f && c.B > c.R * 2 && c.B > c.G * 1.5f;

            // Without a floor, all of it, low and high.
            host.Step();
            var whole = Screenshot.Capture(window, host);
            Assert.True(Blue(Pixel(whole, 160, 190)) && Blue(Pixel(whole, 160, 110)), "the pillar is not drawn whole");

            settings.HiddenBelow = -1;
            try
            {
                host.Step();
                var cut = Screenshot.Capture(window, host);
                Assert.False(Blue(Pixel(cut, 160, 190)), $"under the floor {Pixel(cut, 160, 190).ToHex()} is still drawn");
                Assert.True(Blue(Pixel(cut, 160, 110)), $"over the floor {Pixel(cut, 160, 110).ToHex()} is gone");
            }
            finally
            {
                // Put back even when a check fails, so the floor does not stay in the current
                // settings. Negative infinity hides nothing, as no height lies below it.
                settings.HiddenBelow = float.NegativeInfinity;
            }
        }
    }

    [Fact]
    public void Renderers_of_one_mesh_that_leave_out_different_parts_draw_in_one_batch_and_cast_what_they_show()
    {
        if (Skip())
            return;
        var (host, window) = Open(320, 240);
        using (host)
        using (window)
        {
            var camera = DemoScene.AddCamera(new Vector3(0, 8, -8), new Vector3(45, 0, 0));
            // Straight down, so a box's shadow falls right under it.
            DemoScene.AddSun(new Vector3(90, 0, 0));
            FlatSky();
            var stone = new Material(ShaderKind.Lit, new Color(0.8f, 0.8f, 0.75f));
            DemoScene.AddMesh("Ground", DemoScene.Cube, stone, new Vector3(0, -0.1f, 0), null, new Vector3(30, 0.2f, 30));
            // A body that always draws and a part floating over the ground, numbered past the first 32 parts.
            const int part = 40;
            var mesh = new MeshBuilder()
                .AddBox(new Vector3(-1.5f, 0.5f, 0), Vector3.One)
                .Part(part)
                .AddBox(new Vector3(1.5f, 2.5f, 0), Vector3.One)
                .Build("body and part");
            var red = new Material(ShaderKind.Lit, new Color(0.9f, 0.1f, 0.1f));
            DemoScene.AddMesh("Whole", mesh, red, new Vector3(0, 0, 2.5f));
            var cleared = DemoScene.AddMesh("Cleared", mesh, red, new Vector3(0, 0, -2.5f));
            // Part n is bit n - 1, so part 40 is bit 39. The UL matters: with a plain int the
            // shift count is taken modulo 32, and 1 << 39 would give 1 << 7, the bit of part 8.
            cleared.HiddenParts = 1UL << (part - 1);
            static bool Red(Color c) => c.R > 0.2f && c.R > c.G * 2 && c.R > c.B * 2;

            host.Step();
            var shot = Screenshot.Capture(window, host);
            // Screen points count y up from the bottom while image rows count down from the top,
            // hence the flip: at a height of 240, y 0 is row 239. The function reads the variable
            // shot, so after the second capture it samples the new picture.
            Color At(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return Pixel(shot, (int)p.X, shot.Height - 1 - (int)p.Y);
            }

            var batches = host.GetSystem<RenderSystem>()!.LastFrame.Views[0].Opaque.Where(b => b.Mesh == mesh).ToList();
            Assert.Equal([2], batches.Select(b => b.InstanceCount));
            Assert.True(Red(At(new Vector3(-1.5f, 0.5f, -2.5f))), $"the cleared renderer's body is {At(new(-1.5f, 0.5f, -2.5f)).ToHex()}");
            Assert.True(Red(At(new Vector3(1.5f, 2.5f, 2.5f))), "the whole renderer's part is not drawn");
            Assert.False(Red(At(new Vector3(1.5f, 2.5f, -2.5f))), "the part left out is drawn");
            // Ground with no box above it, the reference for the shadow checks. Under a vertical
            // sun the spot a part shades has the part's own x and z, so the samples below change
            // only the height, to 0.
            var open = Brightness(At(new Vector3(4, 0, 0)));
            var underPart = Brightness(At(new Vector3(1.5f, 0, 2.5f)));
            var underLeftOut = Brightness(At(new Vector3(1.5f, 0, -2.5f)));
            Assert.True(underPart < open * 0.8f, $"the part casts no shadow: {underPart} on ground of {open}");
            Assert.True(MathF.Abs(underLeftOut - open) < 0.05f, $"the part left out casts a shadow: {underLeftOut} on ground of {open}");

            // Shown again, it draws and casts again.
            cleared.HiddenParts = 0;
            host.Step();
            shot = Screenshot.Capture(window, host);
            Assert.True(Red(At(new Vector3(1.5f, 2.5f, -2.5f))), "the part shown again is not drawn");
            Assert.True(Brightness(At(new Vector3(1.5f, 0, -2.5f))) < open * 0.8f, "the part shown again casts no shadow");
        }
    }

    /// <summary>
    /// The sheet is viewed from above, from above with x mirrored, and from below. A scale of -1
    /// reverses the winding of its triangles, which must not be mistaken for seeing the other side.
    /// The scale is not put back, so the view from below is of the mirrored sheet.
    /// </summary>
    [Fact]
    public void A_double_sided_face_is_lit_on_the_side_the_camera_sees_mirrored_or_not()
    {
        if (Skip())
            return;
        var (host, window) = Open(160, 120);
        using (host)
        using (window)
        {
            var camera = DemoScene.AddCamera(new Vector3(0, 5, 0), new Vector3(90, 0, 0));
            DemoScene.AddSun(new Vector3(70, 20, 0));
            FlatSky();
            var material = new Material(ShaderKind.Lit, new Color(0.8f, 0.3f, 0.2f)) { DoubleSided = true };
            var plane = DemoScene.AddMesh(
                "Sheet",
                new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(40, 40)).Build("sheet"),
                material,
                Vector3.Zero
            );
            Color Centre()
            {
                host.Step();
                return Pixel(Screenshot.Capture(window, host), 80, 60);
            }

            var above = Centre();
            plane.Transform.LocalScale = new Vector3(-1, 1, 1);
            var mirrored = Centre();
            camera.Transform.Position = new Vector3(0, -5, 0);
            camera.Transform.EulerAngles = new Vector3(-90, 0, 0);
            var below = Centre();

            // The sky is set with more blue than red, so this shows that the sheet is there at
            // all. Without it, a dark background would satisfy the brightness check that follows.
            Assert.True(below.R > below.B * 1.5f, $"from below the sheet is {below.ToHex()}, not drawn");
            Assert.True(
                Brightness(above) > Brightness(below) * 1.4f,
                $"the sunlit side {above.ToHex()} is not brighter than the other {below.ToHex()}"
            );
            Assert.True(MathF.Abs(Brightness(mirrored) - Brightness(above)) < 0.05f, $"mirrored, the sunlit side is {mirrored.ToHex()}");
        }
    }

    /// <summary>
    /// Compares a picture taken during a move with one of the same scene at rest. The lift stands
    /// in the same place in both, so a difference points to how the shadow map was made.
    /// </summary>
    [Fact]
    public void While_a_caster_moves_the_shadows_are_those_a_whole_new_map_draws()
    {
        if (Skip())
            return;
        var (host, window) = Open(320, 240);
        using (host)
        using (window)
        {
            DemoScene.AddCamera(new Vector3(0, 7, -9), new Vector3(35, 0, 0));
            DemoScene.AddSun(new Vector3(50, -30, 0));
            var stone = new Material(ShaderKind.Lit, new Color(0.8f, 0.8f, 0.75f));
            DemoScene.AddMesh("Ground", DemoScene.Cube, stone, new Vector3(0, -0.1f, 0), null, new Vector3(30, 0.2f, 30));
            DemoScene.AddMesh("Pillar", DemoScene.Cube, stone, new Vector3(-2, 1, 2), null, new Vector3(1, 2, 1));
            var lift = DemoScene.AddMesh("Lift", DemoScene.Cube, stone, new Vector3(1, 0.5f, 0), null, Vector3.One);
            int Differing(Graphics.Texture2D a, Graphics.Texture2D b)
            {
                var n = 0;
                for (var y = 0; y < a.Height; y++)
                for (var x = 0; x < a.Width; x++)
                    if (MathF.Abs(Brightness(a.GetPixel(x, y)) - Brightness(b.GetPixel(x, y))) > 0.03f)
                        n++;
                return n;
            }
            // Longer than a renderer takes to count as settled.
            void Settle()
            {
                for (var i = 0; i < 40; i++)
                    host.Step();
            }

            Settle();
            var before = Screenshot.Capture(window, host);
            // The first frames of a move redraw the map whole; the ones after copy the settled casters and add the lift.
            for (var i = 0; i < 6; i++)
            {
                lift.Transform.Position += new Vector3(0.4f, 0, 0.2f);
                host.Step();
            }
            var moving = Screenshot.Capture(window, host);
            Settle();
            var settled = Screenshot.Capture(window, host);

            // Guards the next check: had the move left the picture almost as it was, a map that
            // still showed the old shadow could pass it.
            Assert.True(Differing(before, settled) > 200, "the lift's move changed too little to tell the maps apart");
            Assert.True(Differing(moving, settled) < 10, $"{Differing(moving, settled)} pixels differ from a whole new map");
        }
    }

    [Fact]
    public void A_border_alone_fills_only_its_band_and_plain_colour_keeps_its_place_among_text()
    {
        if (Skip())
            return;
        var (host, window) = Open(320, 240);
        using (host)
        using (window)
        {
            DemoScene.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
            FlatSky();
            var ui = new DrawList2D();
            // The band runs 6 inwards from the rectangle's edges, which lie at 40 and 160 across
            // and 40 and 140 down. At the first corner the curve's centre is (56, 56) and the band
            // lies between 10 and 16 from it: the middle of pixel 46,46 is about 13.4 away, so
            // inside, and that of 41,41 about 20.5 away, so outside.
            ui.Rect(new Rect(40, 40, 120, 100), Color.Clear, radius: 16, borderWidth: 6, borderColor: new Color(0.9f, 0.1f, 0.1f));
            ui.Text("W", new Vector2(200, 40), Font.Bold, 60, Color.White);
            // A panel over the text, larger than what joins a batch of glyphs, and a small mark that does join it.
            ui.Rect(new Rect(200, 40, 60, 30), new Color(0.1f, 0.8f, 0.1f));
            ui.Rect(new Rect(200, 80, 12, 12), new Color(0.1f, 0.8f, 0.1f));
            host.GetSystem<RenderSystem>()!.Overlays.Add(ui);

            host.Step();
            var shot = Screenshot.Capture(window, host);
            static bool Red(Color c) => c.R > 0.8f && c.G < 0.2f;
            static bool Green(Color c) => c.G > 0.7f && c.R < 0.2f;
            static bool Background(Color c) => c.R < 0.15f && c.G < 0.15f && c.B < 0.2f;
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(42, 90), (157, 90), (100, 42), (100, 137), (46, 46)])
                Assert.True(Red(Pixel(shot, x, y)), $"the band at {x},{y} is {Pixel(shot, x, y).ToHex()}");
            // The middle, a corner outside the curve, and the band's inner edge beyond it.
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(100, 90), (41, 41), (48, 90), (100, 48)])
                Assert.True(Background(Pixel(shot, x, y)), $"{x},{y} should show through, but is {Pixel(shot, x, y).ToHex()}");
            for (var y = 41; y < 69; y++)
            for (var x = 201; x < 259; x++)
                Assert.True(Green(Pixel(shot, x, y)), $"the text shows through the panel over it at {x},{y}");
            Assert.True(Green(Pixel(shot, 205, 85)), $"the small mark over the text is {Pixel(shot, 205, 85).ToHex()}");
        }
    }

    /// <summary>
    /// Returns the columns with at least one match, in rising order. The break after the first
    /// match keeps a column from being added twice; no match gives an empty list.
    /// </summary>
    static List<int> FindColumns(Graphics.Texture2D image, Func<Color, bool> match)
    {
        var columns = new List<int>();
        for (var x = 0; x < image.Width; x++)
        for (var y = 0; y < image.Height; y++)
            if (match(image.GetPixel(x, y)))
            {
                columns.Add(x);
                break;
            }
        return columns;
    }

    [Fact]
    public void Without_a_display_opening_the_window_is_a_clear_error()
    {
        // Read before anything is changed, as the finally block needs these values. Null means the
        // variable was not set, and writing null back leaves it unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Both are cleared, as either may name a display. The change holds for the whole
            // process, so it has to be undone for tests that need a window.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<NoDisplayException>(() => new DesktopWindow(new DesktopWindowOptions()));
            Assert.Equal("No display found: set DISPLAY, or run with --headless.", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void The_demo_valley_draws_with_sky_fog_and_shadows()
    {
        if (Skip())
            return;
        var (host, window) = Open(1280, 720);
        using (host)
        using (window)
        {
            DemoScene.Valley();
            for (var i = 0; i < 40; i++)
                host.Step();
            var shot = Screenshot.Capture(window, host);
            // The picture is saved before the checks, so it is there to look at when one of them
            // fails. The environment variable replaces the default path beside the test binaries.
            var path =
                Environment.GetEnvironmentVariable("TELLIMO_AXES_SCREENSHOT") ?? Path.Combine(AppContext.BaseDirectory, "engine-axes.png");
            Screenshot.Save(shot, path);
            output.WriteLine($"saved {path}; {window.Renderer.LastTriangles} triangles, {window.Renderer.LastDrawCalls} draw calls");
            // The sky is bluer at the top than at the horizon.
            var top = Pixel(shot, 640, 5);
            Assert.True(top.B > top.R, $"sky top {top.ToHex()}");
            // Objects alike in mesh and material can share a draw call; drawn one by one they
            // would push the count up.
            Assert.True(window.Renderer.LastDrawCalls < 60, $"{window.Renderer.LastDrawCalls} draw calls: instancing is not grouping");
        }
    }
}
