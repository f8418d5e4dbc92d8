using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Prismo;

/// <summary>
/// A wall: two grids of cells, each cell at random opaque (drawn solid, a trigger) or see-through (drawn as glass,
/// solid), and a "success" trigger past the cells that the cube's own trigger reaches when it got through.
/// </summary>
public sealed class Prismo_Obstacle : Component
{
    public Material? opaqueMaterial;
    public Material? transparentMaterial;
    public Entity? grid3X3;
    public Entity? grid4X3;

    Prismo_GameManager? subscribedTo;
    ObjectPooling? pools;

    /// <summary>The grid in use now.</summary>
    public Entity? ActiveGrid => grid3X3 is { ActiveSelf: true } ? grid3X3 : grid4X3;

    protected override void OnStart()
    {
        ResetObstacle();
        pools = ObjectPooling.Instance;
        if (pools is not null)
            pools.onPoolReady += OnPoolReady;
    }

    void OnPoolReady()
    {
        ResetObstacle();
        Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (pools is not null)
            pools.onPoolReady -= OnPoolReady;
    }

    void Subscribe()
    {
        Unsubscribe();
        if (!Prismo_GameManager.TryGet(out var manager))
            return;
        manager.OnPhaseChanged += UpdateGrid;
        subscribedTo = manager;
    }

    void Unsubscribe()
    {
        if (subscribedTo is not null)
            subscribedTo.OnPhaseChanged -= UpdateGrid;
        subscribedTo = null;
    }

    /// <summary>A new random pattern on the grid in use.</summary>
    public void ResetObstacle() => Randomise(ActiveGrid);

    /// <summary>
    /// Shows the grid of the phase given (the one the cube has just taken on): four rows from Late on, three before,
    /// so the walls always match the cube's shape.
    /// </summary>
    public void UpdateGrid(GamePhase phase)
    {
        var current = Prismo_GameManager.TryGet(out var manager) ? manager.GetCurrentPhase().ToString() : "none";
        Log.Info(
            string.Format(CultureInfo.InvariantCulture, "Updating grid for phase: {0} Game Manager: {1} {2}", phase, current, Entity.Name)
        );
        var wide = phase >= GamePhase.Late;
        grid3X3?.SetActive(!wide);
        grid4X3?.SetActive(wide);
        if (wide)
            Randomise(grid4X3);
    }

    /// <summary>Each cell opaque or see-through with equal chance; renderers and colliders pair by child order.</summary>
    void Randomise(Entity? grid)
    {
        if (grid is null || opaqueMaterial is null || transparentMaterial is null)
            return;
        var renderers = grid.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var colliders = grid.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        var count = Math.Min(renderers.Count, colliders.Count);
        for (var i = 0; i < count; i++)
        {
            var seeThrough = GlobalRandom.Range(0, 2) == 1;
            SetCell(renderers[i], colliders[i], seeThrough);
        }
    }

    /// <summary>A wall cell's look and collider go together: opaque is a trigger, see-through is solid.</summary>
    public void SetCell(MeshRenderer renderer, BoxCollider collider, bool seeThrough)
    {
        renderer.Material = seeThrough ? transparentMaterial : opaqueMaterial;
        collider.IsTrigger = !seeThrough;
    }

    /// <summary>The pattern of the grid in use, row by row from the bottom: true for see-through.</summary>
    public bool[] Pattern()
    {
        var grid = ActiveGrid;
        if (grid is null)
            return [];
        var colliders = grid.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        return colliders.Select(c => !c.IsTrigger).ToArray();
    }
}
