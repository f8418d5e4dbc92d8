namespace Tellimo.Engine.Animation;

/// <summary>
/// Marks the rig that an animation graph's output drives: the skeleton below <see cref="Root"/> (this entity when not
/// set). It never animates by itself; a graph writes into it when evaluated. It may also carry named triggers and flags, each
/// cross-fading the <see cref="ClipPlayer"/> beside it to a clip: the way a model that simply plays (a menu figure,
/// a prop) answers a cue by name.
/// </summary>
public sealed class Animator : Component
{
    Transform? root;
    Skeleton? skeleton;
    readonly List<(string Name, string Clip, float Fade)> triggers = [];

    // Values, so that a clone's copy of the list holds flags of its own.
    readonly List<(string Name, string? WhenTrue, string? WhenFalse, float Fade, bool Value)> bools = [];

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

    /// <summary>
    /// Adds (or replaces) a flag, false at first. Setting it cross-fades to <paramref name="whenTrue"/> or
    /// <paramref name="whenFalse"/> when those are given: the way a widget shows a state that holds, such as being chosen.
    /// </summary>
    public void AddBool(string name, string? whenTrue = null, string? whenFalse = null, float fade = 0.25f)
    {
        bools.RemoveAll(b => b.Name == name);
        bools.Add((name, whenTrue, whenFalse, fade, false));
    }

    public bool HasParameter(string name) => triggers.Exists(t => t.Name == name) || bools.Exists(b => b.Name == name);

    /// <summary>The flag's value; false for a name that is not a flag.</summary>
    public bool GetBool(string name) => bools.Find(b => b.Name == name).Value;

    /// <summary>Sets the flag: false when there is no such flag. A change plays the flag's clip for its new value.</summary>
    public bool SetBool(string name, bool value)
    {
        var i = bools.FindIndex(b => b.Name == name);
        if (i < 0)
            return false;
        var flag = bools[i];
        if (flag.Value == value)
            return true;
        bools[i] = flag with { Value = value };
        if ((value ? flag.WhenTrue : flag.WhenFalse) is { } clip && Entity.GetComponent<ClipPlayer>() is { } player)
            player.CrossFade(clip, flag.Fade, restart: true);
        return true;
    }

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
