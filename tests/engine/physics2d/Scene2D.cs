/*
 * Shared scaffolding for the 2D physics tests: Scene2D sets up and steps an engine, and ContactLog
 * records the contact callbacks its entity receives. Entities are created without naming a world,
 * so the constructor makes its scene the active one before a test builds anything. A test adds the
 * ContactLog to an entity itself and reads it after a run.
 */
using System.Numerics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Engine.Tests.Physics2DTests;

/// <summary>A headless engine with 2D physics installed and one empty scene, plus builders for bodies and ground.</summary>
sealed class Scene2D : IDisposable
{
    public readonly EngineHost Host = new();
    public readonly World World;

    public Scene2D()
    {
        Physics2DSystem.Install(Host);
        World = Host.Scenes.CreateEmpty("Physics2D");
        Host.Scenes.SetActive(World);
    }

    public Physics2DWorld Physics => World.Physics2D;

    public void Dispose() => Host.Dispose();

    public void Run(double seconds) => Host.Run(seconds);

    public (Entity entity, Rigidbody2D body, CircleCollider2D circle) Ball(
        Vector2 at,
        float radius = 0.5f,
        RigidbodyType2D type = RigidbodyType2D.Dynamic
    )
    {
        var e = new Entity("Ball");
        e.Transform.Position = new Vector3(at, 0);
        var circle = e.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        // Ground does the same, so sliding costs no speed and tests can expect exact motion.
        circle.Friction = 0;
        var body = e.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        return (e, body, circle);
    }

    /// <summary>A static ground chain through the given world points.</summary>
    public EdgeCollider2D Ground(IEnumerable<Vector2> points, int layer = 0, string name = "Ground")
    {
        // No Rigidbody2D is added, which is what makes the chain static.
        var e = new Entity(name) { Layer = layer };
        var edge = e.AddComponent<EdgeCollider2D>();
        edge.SetPoints(points.ToArray());
        edge.Friction = 0;
        return edge;
    }

    /// <summary>Samples y = f(x) from x0 to x1, as a baked curve would.</summary>
    public static IEnumerable<Vector2> Curve(float x0, float x1, int segments, Func<float, float> f)
    {
        // Both ends are included, giving segments + 1 points; segments must be at least 1, as x
        // divides by it. Each x is worked out from the index, so rounding does not build up: -30
        // to 0 in 75 parts ends at exactly 0, where a neighbour can start.
        for (var i = 0; i <= segments; i++)
        {
            var x = x0 + (x1 - x0) * i / segments;
            yield return new Vector2(x, f(x));
        }
    }
}

/// <summary>Counts and keeps what its entity is told.</summary>
sealed class ContactLog : Component, ICollision2DListener, ITrigger2DListener
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// This and the two fields below describe the latest enter; a later one overwrites them.
    /// </summary>
    public Vector2 EnterNormal;
    public Vector2 EnterRelativeVelocity;
    public int EnterPoints;

    public int Count(string call) => Calls.Count(c => c == call);

    public void OnCollisionEnter2D(Collision2D c)
    {
        Calls.Add("enter");
        EnterNormal = c.Normal;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterPoints = c.ContactCount;
    }

    public void OnCollisionStay2D(Collision2D c) => Calls.Add("stay");

    public void OnCollisionExit2D(Collision2D c) => Calls.Add("exit");

    public void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger-enter");

    public void OnTriggerStay2D(Collider2D other) => Calls.Add("trigger-stay");

    public void OnTriggerExit2D(Collider2D other) => Calls.Add("trigger-exit");
}
