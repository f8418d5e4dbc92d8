using System.Numerics;

namespace Tellimo.Engine.Audio;

/// <summary>Distance fading and panning: where a sound sits between the ears and how loud it arrives.</summary>
public static class AudioSpatial
{
    /// <summary>Gain from distance alone, 0 to 1.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (distance <= minDistance)
            return 1;
        maxDistance = Math.Max(maxDistance, minDistance);
        return rolloff switch
        {
            AudioRolloff.Linear => maxDistance <= minDistance
                ? 0
                : Math.Clamp(1 - (distance - minDistance) / (maxDistance - minDistance), 0, 1),
            _ => minDistance / Math.Min(distance, maxDistance),
        };
    }

    /// <summary>-1 (left) to +1 (right): the sideways share of the direction to <paramref name="source"/> as the listener faces.</summary>
    public static float Pan(Vector3 source, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var local = Vector3.Transform(source - listenerPosition, Quaternion.Inverse(listenerRotation));
        var length = local.Length();
        return length < 1e-4f ? 0 : Math.Clamp(local.X / length, -1, 1);
    }

    /// <summary>Balance law: the centre is at full level in both channels, one side fades towards the other.</summary>
    public static (float Left, float Right) Balance(float gain, float pan) =>
        (gain * (pan > 0 ? 1 - pan : 1), gain * (pan < 0 ? 1 + pan : 1));
}
