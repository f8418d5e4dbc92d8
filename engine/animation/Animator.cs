namespace Tellimo.Engine.Animation;

/// <summary>
/// Marks the rig that an animation graph's output drives: the skeleton below <see cref="Root"/> (this entity when not
/// set). It never animates by itself; a graph writes into it when evaluated.
/// </summary>
public sealed class Animator : Component
{
    Transform? root;
    Skeleton? skeleton;

    /// <summary>The top of the rig; setting another root makes a new skeleton on next use.</summary>
    public Transform? Root
    {
        get => root;
        set
        {
            if (root == value)
                return;
            root = value;
            skeleton = null;
        }
    }

    /// <summary>The rig's bones, gathered on first use (its rest pose is the pose at that moment).</summary>
    public Skeleton Skeleton => skeleton ??= new Skeleton(root ?? Transform);

    /// <summary>Gathers the bones again, for a rig whose hierarchy changed.</summary>
    public void Rebind() => skeleton = new Skeleton(root ?? Transform);
}
