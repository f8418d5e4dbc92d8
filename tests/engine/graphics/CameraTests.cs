/*
 * Checks that a camera's conversions between world, screen and viewport space agree with one
 * another. MakeCamera fixes the screen size and places one tagged camera, and the tests then push
 * points through the conversions. xUnit creates and disposes an instance per case, so a host lives
 * for one case. One test pins axis directions to numbers; the other asks that going out and back
 * loses less than a thousandth of a unit.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Tests.Graphics;

public sealed class CameraTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        // The expected screen centre, x 320 and y 240, is half of this size, so changing it means
        // changing those numbers.
        Screen.SetSize(640, 480);
        var e = new Entity("Camera") { Tag = "MainCamera" };
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        var c = e.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    [Fact]
    public void Looking_along_plus_Z_puts_plus_X_on_the_right_and_plus_Y_at_the_top()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        host.Step();
        Assert.Same(camera, Camera.Main);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 320, $"+X landed at x {right.X}");
        Assert.Equal(240, right.Y, 3);
        Assert.True(up.Y > 240, $"+Y landed at y {up.Y} (origin bottom-left)");
        // Screen Z holds the distance ahead in world units, which gives ScreenToWorldPoint the
        // depth it needs to undo the projection.
        Assert.Equal(5, right.Z, 4);
    }

    [Theory]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 20, 135, 0)]
    [InlineData(true, 30, -60, 10)]
    public void Screen_points_and_rays_round_trip(bool ortho, float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(new Vector3(3, 2, -4), new Vector3(pitch, yaw, roll), ortho);
        foreach (
            var world in new[]
            {
                new Vector3(3, 2, -4) + camera.Transform.Forward * 7 + camera.Transform.Right * 1.5f,
                new Vector3(3.5f, 1, -4) + camera.Transform.Forward * 3,
            }
        )
        {
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = world - ray.Origin;
            // With a unit direction this is the distance along the ray to its closest approach, so
            // the next check measures the sideways miss.
            var along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, world) < 1e-3f, "the ray misses the point");
            var viewport = camera.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(camera.ViewportToWorldPoint(viewport), world) < 1e-3f);
        }
    }
}
