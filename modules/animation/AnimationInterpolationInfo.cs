using Tellimo.Netcode;

namespace Tellimo.Modules.Animation;

/// <summary>The two snapshots a render frame falls between, where between them it is, and the word being read.</summary>
public struct AnimationInterpolationInfo
{
    /// <summary>The earlier snapshot of the controller's words.</summary>
    public NetworkBehaviourBuffer FromBuffer;

    /// <summary>The later snapshot.</summary>
    public NetworkBehaviourBuffer ToBuffer;

    /// <summary>Word index into both buffers.</summary>
    public int Offset;

    /// <summary>0 at <see cref="FromBuffer"/>, 1 at <see cref="ToBuffer"/>.</summary>
    public float Alpha;

    public readonly float FromFloat(int word = 0) => BitConverter.Int32BitsToSingle(FromBuffer[Offset + word]);

    public readonly float ToFloat(int word = 0) => BitConverter.Int32BitsToSingle(ToBuffer[Offset + word]);

    public readonly int FromInt(int word = 0) => FromBuffer[Offset + word];

    public readonly int ToInt(int word = 0) => ToBuffer[Offset + word];
}
