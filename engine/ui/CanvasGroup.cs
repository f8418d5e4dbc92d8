namespace Tellimo.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below it, and it can make the controls below
/// it non-interactable or let pointers pass through. Groups nest unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;

    /// <summary>Controls below are disabled (drawn in their disabled state, no clicks) when false.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Pointers pass through everything below when false.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>This group's settings replace those of the groups above instead of combining with them.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha, interactability and raycast blocking at an entity, walking up its groups.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Resolve(Entity entity)
    {
        float alpha = 1;
        bool interactable = true,
            blocks = true;
        for (Transform? t = entity.Transform; t is not null; t = t.Parent)
        {
            var e = t.Entity;
            var list = e.Components;
            var stop = false;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup { IsActiveAndEnabled: true } g)
                    continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop)
                break;
        }
        return (alpha, interactable, blocks);
    }
}
