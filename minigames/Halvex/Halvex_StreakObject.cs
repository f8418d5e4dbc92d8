/*
 * Shows one shape at a time and plays the effect that matches it. The lists streakObjects and
 * effects are both indexed by the StreakType value, so their order must follow the enum.
 * SetRandomStreakType picks the shape and turns the collider on; PlayShatterEffect later reads the
 * stored type, so it depends on that call having come first.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Halvex;

/// <summary>The shape of a streak bead; NONE asks for a random one of the other three.</summary>
public enum StreakType
{
    CYLINDER = 0,
    CUBE = 1,
    PRISM = 2,
    NONE = 3,
}

/// <summary>A bead on the rope: one of three shapes shown, its collider, and a shatter effect per shape.</summary>
public sealed class Halvex_StreakObject : Component
{
    public StreakType streakType = StreakType.NONE;
    public readonly List<ParticleSystem> effects = [];
    public readonly List<Entity> streakObjects = [];
    public Transform? holder;
    public Collider? mainCollider;
    public Transform? spawningTransform;

    protected override void OnCreate() => mainCollider ??= Entity.GetComponent<Collider>();

    /// <summary>
    /// Only remembers the parent; ChangeTheTransform does the actual move.
    /// </summary>
    public void SetParent(Transform parent) => spawningTransform = parent;

    public void SetRandomStreakType(Quaternion rotation, StreakType type)
    {
        // NONE has the value 3 and no shape of its own, so it is replaced before the type is used
        // as an index.
        if (type == StreakType.NONE)
            type = (StreakType)GlobalRandom.Range(0, 3);
        streakType = type;
        HideShapes();
        if (holder is not null)
            holder.Rotation = rotation;
        if ((int)type < streakObjects.Count)
            streakObjects[(int)type].SetActive(true);
        ShowCollider();
    }

    public void PlayShatterEffect()
    {
        Log.Info($"PlayShatterEffect {Entity.Name} {streakType}");
        // If the type is still NONE and there are three effects, 3 < 3 fails and nothing plays,
        // but the shapes are still hidden.
        if ((int)streakType < effects.Count && effects[(int)streakType] is { } effect)
        {
            effect.Entity.SetActive(true);
            effect.Play();
        }
        HideShapes();
    }

    public void ResetCollectible()
    {
        HideCollider();
        HideShapes();
    }

    public void ChangeTheTransform()
    {
        // Keeping the world position lets the bead change parent without jumping on screen.
        if (spawningTransform is not null)
            Transform.SetParent(spawningTransform, worldPositionStays: true);
        HideCollider();
    }

    public void ShowCollider()
    {
        if (mainCollider is not null)
            mainCollider.Enabled = true;
    }

    public void HideCollider()
    {
        if (mainCollider is not null)
            mainCollider.Enabled = false;
    }

    void HideShapes()
    {
        foreach (var shape in streakObjects)
            shape.SetActive(false);
    }
}
