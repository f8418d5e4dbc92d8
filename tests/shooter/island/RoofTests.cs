using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Content.Island;

namespace Tellimo.Shooter.Tests.Island;

public sealed class RoofTests : IDisposable
{
    readonly HeadlessGame game = new();

    /// <summary>
    /// A 6 x 5 x 5 house turned a quarter, so its ridge runs along world z: walls 5 m high, eaves 4.9 m high at 3 m
    /// either side of the ridge, which stands 7.25 m high.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 7.25f)]
    [InlineData(1.5f, 0, 6.075f)]
    [InlineData(-1.5f, 2.5f, 6.075f)]
    [InlineData(2.9f, -3, 4.978f)]
    public void A_roof_is_solid_where_it_is_drawn(float x, float z, float top)
    {
        var d = BlockDraft.Land();
        IslandShapes.House(d, Vector3.Zero, new Vector3(6, 5, 5), IslandPalette.Wall, IslandPalette.RoofRed, 90);
        foreach (var (center, size, rotation) in d.Solids)
        {
            var solid = new Entity("Solid");
            solid.Transform.SetLocalPositionAndRotation(center, rotation);
            solid.AddComponent<BoxCollider>().Size = size;
        }
        game.RunFrames(2);
        Assert.True(Physics3D.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, out var hit));
        Assert.Equal(top, hit.Point.Y, 0.02f);
    }

    public void Dispose() => game.Dispose();
}
