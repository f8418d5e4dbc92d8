/*
 * Keeps a child entity with the controller's capsule in step with its settings.
 * KCC.RefreshCollider clamps radius and height, then calls Update, which builds the child when
 * needed and otherwise writes only what differs from the cached values; for an inactive controller
 * or one without a shape it calls Destroy instead.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>The child entity holding the controller's capsule, and the values last applied to it.</summary>
public sealed class KCCCollider
{
    public Entity? Entity;
    public Transform? Transform;
    public CapsuleCollider? Collider;
    public bool IsSpawned;
    public bool IsTrigger;
    public float Radius;
    public float Height;
    public int Layer;

    public void Update(KCC kcc)
    {
        var settings = kcc.Settings;
        // Also rebuilds a child that was destroyed from elsewhere, without a call to Destroy
        // first.
        if (Entity is null || Entity.IsDestroyed)
        {
            Entity = new Entity("KCCCollider", kcc.Entity) { Layer = settings.ColliderLayer };
            Transform = Entity.Transform;
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
            Collider = Entity.AddComponent<CapsuleCollider>();
            Collider.Direction = 1;
            Collider.IsTrigger = settings.IsTrigger;
            Collider.Radius = settings.Radius;
            Collider.Height = settings.Height;
            Collider.Center = new Vector3(0, settings.Height * 0.5f, 0);
            // Caching the values just applied makes the comparisons below find no difference on
            // this call.
            IsTrigger = settings.IsTrigger;
            Radius = settings.Radius;
            Height = settings.Height;
            Layer = settings.ColliderLayer;
            IsSpawned = true;
        }
        if (IsTrigger != settings.IsTrigger)
            Collider!.IsTrigger = IsTrigger = settings.IsTrigger;
        if (Radius != settings.Radius)
            Collider!.Radius = Radius = settings.Radius;
        // Height and centre change together to keep the capsule's bottom at the controller's
        // origin: height 1.8 puts the centre at 0.9.
        if (Height != settings.Height)
        {
            Collider!.Height = Height = settings.Height;
            Collider.Center = new Vector3(0, Height * 0.5f, 0);
        }
        if (Layer != settings.ColliderLayer)
            Entity.Layer = Layer = settings.ColliderLayer;
    }

    public void Destroy()
    {
        // Repeated calls end here, so an inactive controller can call this every tick.
        if (Entity is null)
            return;
        if (Collider is not null)
            Collider.Enabled = false;
        if (!Entity.IsDestroyed)
            Entity.DestroyImmediate();
        Entity = null;
        Transform = null;
        Collider = null;
        IsSpawned = false;
        IsTrigger = false;
        Radius = 0;
        Height = 0;
        Layer = 0;
    }
}
