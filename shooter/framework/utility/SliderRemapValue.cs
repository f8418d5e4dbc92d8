namespace Tellimo.Shooter.Framework;

/// <summary>Maps a slider's value from its own range into the range its value text shows.</summary>
[Serializable]
public sealed class SliderRemapValue
{
    public float minValueInto;
    public float maxValueInto = 1;

    public float Remap(float value, float fromMin, float fromMax)
    {
        var range = fromMax - fromMin;
        if (range == 0)
            return minValueInto;
        return minValueInto + Math.Clamp((value - fromMin) / range, 0, 1) * (maxValueInto - minValueInto);
    }
}
