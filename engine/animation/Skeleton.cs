using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>
/// The bones of a rig: a root transform and every transform below it, in depth-first order, each known by its path of
/// names from the root ("Hips/Spine/Chest"; the root itself is ""). Characters are hierarchies of rigid jointed parts,
/// so a bone is simply an entity's transform. The rest pose is the local pose the bones had when the skeleton was
/// made; animation blends towards it wherever no clip says otherwise. The bone list is fixed at construction: parts
/// attached later (a weapon in a hand) are not bones until a new skeleton is made.
/// </summary>
public sealed class Skeleton
{
    readonly Transform[] bones;
    readonly string[] paths;
    readonly Dictionary<string, int> indexByPath = new(StringComparer.Ordinal);

    public Skeleton(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        var list = new List<Transform>();
        var pathList = new List<string>();
        Collect(root, "", list, pathList);
        bones = [.. list];
        paths = [.. pathList];
        for (var i = 0; i < paths.Length; i++)
            indexByPath.TryAdd(paths[i], i);
        Identity = IdentityFor(bones.Length);
        CaptureRestPose();
    }

    static void Collect(Transform t, string path, List<Transform> list, List<string> pathList)
    {
        list.Add(t);
        pathList.Add(path);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Collect(child, path.Length == 0 ? child.Entity.Name : path + "/" + child.Entity.Name, list, pathList);
        }
    }

    public Transform Root { get; }

    public int BoneCount => bones.Length;

    public IReadOnlyList<Transform> Bones => bones;

    public Transform this[int index] => bones[index];

    public string GetPath(int index) => paths[index];

    /// <summary>The bone's index, or -1. Two siblings of one name: the first one wins.</summary>
    public int IndexOf(string path) => indexByPath.TryGetValue(path, out var i) ? i : -1;

    public Transform? Find(string path) => indexByPath.TryGetValue(path, out var i) ? bones[i] : null;

    /// <summary>
    /// Rest values of the bones, local. Never written: skeletons whose rest poses are equal share one (a crowd of one
    /// rig), so that evaluating each of them reads the same warm copy.
    /// </summary>
    internal Pose Rest { get; private set; } = null!;

    /// <summary>No change at all: what an additive layer adds where its clips say nothing.</summary>
    internal Pose Identity { get; }

    // Its values never change, so every skeleton reads one pose, large enough for it: a crowd's additive layers then
    // fill from memory that stays in the cache.
    static Pose sharedIdentity = new(0);

    static Pose IdentityFor(int count)
    {
        var pose = Volatile.Read(ref sharedIdentity);
        if (pose.Capacity >= count)
            return pose;
        pose = new Pose(Math.Max(count, 2 * pose.Capacity));
        pose.FillIdentity(pose.Capacity);
        Volatile.Write(ref sharedIdentity, pose);
        return pose;
    }

    public Vector3 RestPosition(int bone) => Rest.Positions[bone];

    public Quaternion RestRotation(int bone) => Rest.Rotations[bone];

    public Vector3 RestScale(int bone) => Rest.Scales[bone];

    /// <summary>Takes the bones' current local pose as the rest pose.</summary>
    public void CaptureRestPose()
    {
        var rest = new Pose(bones.Length);
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            rest.Positions[i] = b.LocalPosition;
            rest.Rotations[i] = b.LocalRotation;
            rest.Scales[i] = b.LocalScale;
        }
        Rest = SharedPoses.Share(rest);
    }

    /// <summary>Takes the rest values of the bones that <paramref name="other"/> has too, by path, from it.</summary>
    internal void CopyRestPose(Skeleton other)
    {
        var rest = new Pose(bones.Length);
        rest.CopyFrom(Rest, bones.Length);
        for (var b = 0; b < bones.Length; b++)
            if (other.IndexOf(paths[b]) is var o and >= 0)
            {
                rest.Positions[b] = other.Rest.Positions[o];
                rest.Rotations[b] = other.Rest.Rotations[o];
                rest.Scales[b] = other.Rest.Scales[o];
            }
        Rest = SharedPoses.Share(rest);
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ApplyRestPose()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            b.LocalPosition = Rest.Positions[i];
            b.LocalRotation = Rest.Rotations[i];
            b.LocalScale = Rest.Scales[i];
        }
    }
}
