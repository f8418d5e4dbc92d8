/*
 * Gives a physics test its own engine and the colliders to put in it. xUnit makes a new instance
 * of the test class for each test, so physics is installed on a fresh host before the test body
 * runs, and Dispose ends that host afterwards. The helpers place an entity first, then add its
 * collider and set the dimensions.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>A headless engine with physics installed, and short ways to place colliders.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly EngineHost Host = new();

    protected PhysicsFixture() => PhysicsSystem.Install(Host);

    public void Dispose() => Host.Dispose();

    protected PhysicsWorld World => Host.Scenes.ActiveWorld.Physics;

    protected static BoxCollider Box(
        Vector3 position,
        Vector3 size,
        Quaternion? rotation = null,
        Vector3? scale = null,
        string name = "box"
    )
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        // Null stands for no turn and no scaling, because a default quaternion or vector would be
        // all zeros.
        e.Transform.Rotation = rotation ?? Quaternion.Identity;
        e.Transform.LocalScale = scale ?? Vector3.One;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    protected static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere")
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        var sphere = e.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The height is the whole length, caps included: radius 0.5 and height 2 leave a core of 1.
    /// </summary>
    protected static CapsuleCollider Capsule(
        Vector3 position,
        float radius,
        float height,
        Quaternion? rotation = null,
        string name = "capsule"
    )
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        e.Transform.Rotation = rotation ?? Quaternion.Identity;
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>A flat square floor of two triangles, <paramref name="half"/> each way around the origin, at height 0.</summary>
    protected static MeshCollider Floor(float half = 5)
    {
        var e = new Entity("floor");
        var mesh = e.AddComponent<MeshCollider>();
        // Both triangles share the diagonal from corner 0 to corner 2, and are wound so that their
        // edge cross products point up.
        mesh.SetMesh([new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)], [0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    /// <summary>
    /// The limit is on the straight-line distance, not on each component, and a NaN fails the
    /// comparison.
    /// </summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
