namespace Tellimo.Engine.Physics;

/// <summary>The 3D physics of one scene.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    internal void Step(float dt) { }

    public void Dispose() { }
}
