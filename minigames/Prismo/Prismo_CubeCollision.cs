using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;

namespace Tellimo.Prismo;

/// <summary>
/// One cell of the cube. Solid meeting solid (an opaque cell against a see-through wall cell) or trigger meeting
/// trigger (a see-through cell against an opaque wall cell) ends the game; mixed pairs pass through.
/// </summary>
public sealed class Prismo_CubeCollision : Component, ICollisionListener, ITriggerListener
{
    /// <summary>The cell's burst: detached into the world and set off when the cell breaks.</summary>
    public ParticleSystem? explosion;
    public BoxCollider? cellCollider;

    public BoxCollider? Collider => cellCollider ??= Entity.GetComponent<BoxCollider>();

    public MeshRenderer? Renderer => Entity.GetComponent<MeshRenderer>();

    public void OnCollisionEnter(Collision collision)
    {
        if (Collider is { IsTrigger: false } && !collision.Collider.IsTrigger)
            End("Collision", collision.Collider);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Collider is { IsTrigger: true } && other.IsTrigger && other.Entity.Name != "success")
            End("Trigger", other);
    }

    void End(string kind, Collider other)
    {
        var p = other.Transform.Position;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] with {1} at {2}", kind, other.Entity.Name, p));
        if (Prismo_GameManager.TryGet(out var manager) && !manager.isGameOver)
        {
            Log.Info("GameOver Triggered");
            manager.GameOver();
        }
        if (explosion.IsAlive())
        {
            // The burst stays where the cell broke, whatever the cube does next.
            explosion!.Transform.SetParent(null, worldPositionStays: true);
            explosion.Entity.SetActive(true);
            explosion.Play();
            explosion = null;
        }
    }
}
