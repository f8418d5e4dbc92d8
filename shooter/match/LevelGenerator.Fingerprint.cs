using System.Numerics;

namespace Tellimo.Shooter.Match;

public sealed partial class LevelGenerator
{
    /// <summary>
    /// A hash of everything built locally (each block's and connector's template, place, turn and mirror) and of the
    /// objects collected for the state authority. Peers that generated from the same seed agree on it.
    /// </summary>
    public ulong Fingerprint()
    {
        var hash = 14695981039346656037UL;
        void Mix(int v)
        {
            hash ^= (uint)v;
            hash *= 1099511628211UL;
        }
        void MixText(string s)
        {
            foreach (var c in s)
                Mix(c);
        }
        void MixVector(Vector3 v)
        {
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
        foreach (var child in Transform.Children)
        {
            MixText(child.Entity.GetComponent<LevelBlock>()?.Kind ?? child.Entity.Name);
            MixVector(child.LocalPosition);
            var q = child.LocalRotation;
            MixVector(new Vector3(q.X, q.Y, q.Z));
            MixVector(child.LocalScale);
        }
        foreach (var list in new[] { ObjectsToSpawn, ItemBoxesToSpawn })
        foreach (var o in list)
        {
            MixText(o.Prefab.Entity.Name);
            MixVector(o.Position);
            Mix(BitConverter.SingleToInt32Bits(o.Height));
            Mix(o.AreaID);
        }
        return hash;
    }
}
