namespace Tellimo.Engine.Animation;

/// <summary>
/// Which bones a layer may move, by path: single bones, and whole subtrees ("Hips/Spine" and everything below it).
/// A mask is plain data; a layer mixer resolves it against the skeleton it animates.
/// </summary>
public sealed class BoneMask
{
    readonly HashSet<string> bones = new(StringComparer.Ordinal);
    readonly List<string> subtrees = [];

    /// <summary>Grows each time the mask changes, so that resolved copies know to refresh.</summary>
    internal int Version { get; private set; }

    /// <summary>A mask of the given subtrees, each root included.</summary>
    public static BoneMask Subtrees(params string[] roots)
    {
        var mask = new BoneMask();
        foreach (var r in roots)
            mask.AddSubtree(r);
        return mask;
    }

    /// <summary>A mask of exactly the given bones.</summary>
    public static BoneMask Of(params string[] paths)
    {
        var mask = new BoneMask();
        foreach (var p in paths)
            mask.Add(p);
        return mask;
    }

    public BoneMask Add(string path)
    {
        if (bones.Add(path))
            Version++;
        return this;
    }

    /// <summary>Adds a bone and everything below it.</summary>
    public BoneMask AddSubtree(string path)
    {
        path = path.TrimEnd('/');
        if (!subtrees.Contains(path))
        {
            subtrees.Add(path);
            Version++;
        }
        return this;
    }

    public bool Includes(string path)
    {
        if (bones.Contains(path))
            return true;
        foreach (var root in subtrees)
            if (
                root.Length == 0
                || path == root
                || (path.Length > root.Length && path[root.Length] == '/' && path.StartsWith(root, StringComparison.Ordinal))
            )
                return true;
        return false;
    }

    /// <summary>One flag per bone of <paramref name="skeleton"/>.</summary>
    internal void Resolve(Skeleton skeleton, bool[] into)
    {
        for (var i = 0; i < skeleton.BoneCount; i++)
            into[i] = Includes(skeleton.GetPath(i));
    }
}
