using Tellimo.Engine;

namespace Tellimo.Prismo;

/// <summary>Marks a tappable part of a cube cell and points at the cell it belongs to.</summary>
public sealed class Prismo_TouchCollider : Component
{
    public Prismo_CubeCollision? parentObject;

    protected override void OnCreate() => parentObject ??= Entity.GetComponentInParent<Prismo_CubeCollision>(includeInactive: true);
}
