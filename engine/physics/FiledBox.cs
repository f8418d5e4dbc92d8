using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A filed box in four lanes, the fourth always 0, so that whether two boxes touch is one vector comparison of each
/// corner with a single branch on the outcome rather than six.
/// </summary>
internal readonly struct FiledBox
{
    readonly Vector128<float> min;
    readonly Vector128<float> max;

    public FiledBox(in JBoundingBox box)
    {
        min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0);
        max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0);
    }

    public FiledBox(Vector3 min, Vector3 max)
    {
        this.min = Vector128.Create(min.X, min.Y, min.Z, 0);
        this.max = Vector128.Create(max.X, max.Y, max.Z, 0);
    }

    /// <summary>Boxes that touch meet, as the broad phase has always counted them: the same answer as comparing each
    /// axis on its own, a NaN on any axis included (it meets nothing).</summary>
    public bool Meets(in FiledBox other) =>
        (Vector128.LessThanOrEqual(min, other.max) & Vector128.GreaterThanOrEqual(max, other.min)).ExtractMostSignificantBits() == 0xF;
}
