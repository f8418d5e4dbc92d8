using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.ColourSwap;

/// <summary>
/// A wall of swappable cubes. At start each cube gets, at even odds, the see-through colour over a solid collider or
/// the solid colour over a trigger: a fresh wall shows the colour a player cube must match to pass it.
/// </summary>
public sealed class Obstacle : Component
{
    /// <summary>Where the even odds come from; tests seed it.</summary>
    public static Rng? Random;

    static Obstacle() => StaticState.Register(() => Random = null);

    protected override void OnStart()
    {
        foreach (var cube in Cubes(Entity))
        {
            var renderer = cube.GetComponent<MeshRenderer>()!;
            var collider = cube.GetComponent<BoxCollider>()!;
            var solidCollider = (Random?.Range(0, 2) ?? GlobalRandom.Range(0, 2)) == 0;
            CubePaint.Paint(renderer, solidCollider ? ColourSwapPalette.SeeThrough : ColourSwapPalette.Solid);
            collider.IsTrigger = !solidCollider;
        }
    }

    /// <summary>The wall's cubes in lane order (children tagged "box"); the arch around them is scenery.</summary>
    public static IEnumerable<Entity> Cubes(Entity wall)
    {
        var t = wall.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity.CompareTag(ColourSwapScene.BoxTag))
                yield return t.GetChild(i).Entity;
    }
}
