namespace Tellimo.Engine.Physics2D;

/// <summary>The 2D physics of one scene.</summary>
public sealed partial class Physics2DWorld
{
    internal Physics2DWorld(World world) => World = world;

    public World World { get; }

    internal void Step(float dt) { }
}
