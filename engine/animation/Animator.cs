namespace Tellimo.Engine.Animation;

/// <summary>
/// Marks the rig that an animation graph's output drives: the skeleton below <see cref="Root"/> (this entity when not
/// set). It never animates by itself; a graph writes into it when evaluated. It may also carry named triggers, each
/// cross-fading the <see cref="ClipPlayer"/> beside it to a clip: the way a model that simply plays (a menu figure,
/// a prop) answers a cue by name.
/// </summary>
public sealed class Animator : Component
{
    Transform? root;
    Skeleton? skeleton;
    readonly List<(string Name, string Clip, float Fade)> triggers = [];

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

    /// <summary>Adds (or replaces) a trigger that cross-fades to <paramref name="clip"/> over <paramref name="fade"/> seconds.</summary>
    public void AddTrigger(string name, string clip, float fade = 0.25f)
    {
        triggers.RemoveAll(t => t.Name == name);
        triggers.Add((name, clip, fade));
    }

    public bool HasParameter(string name) => triggers.Exists(t => t.Name == name);

    /// <summary>Fires the trigger: false when there is no such trigger, no clip player beside the animator or no such clip.</summary>
    public bool SetTrigger(string name)
    {
        var i = triggers.FindIndex(t => t.Name == name);
        if (i < 0 || Entity.GetComponent<ClipPlayer>() is not { } player)
            return false;
        var (_, clip, fade) = triggers[i];
        return player.CrossFade(clip, fade, restart: true);
    }
}
