namespace Tellimo.Modules.Animation;

/// <summary>
/// The weight and fading arithmetic that layers and states share. W is the weight in [0, 1], F the fading speed in
/// weight per second (positive fades in). Comparisons are false for a value that is not a number.
/// </summary>
static class Fading
{
    public static bool IsActive(float weight, float speed) => speed > 0 || (speed == 0 && weight > 0);

    public static bool IsPlaying(float weight, float speed) => speed > 0 || weight > 0;

    /// <summary>Starts a fade in; false when the values were already fading in or fully on.</summary>
    public static bool Activate(ref float weight, ref float speed, float fadeDuration)
    {
        if (speed > 0 || (speed == 0 && weight >= 1))
            return false;
        if (fadeDuration > 0)
            speed = 1 / fadeDuration;
        else
        {
            weight = 1;
            speed = 0;
        }
        return true;
    }

    /// <summary>Starts a fade out; false when the values were already fading out or off.</summary>
    public static bool Deactivate(ref float weight, ref float speed, float fadeDuration)
    {
        if (speed < 0 || (speed == 0 && weight <= 0))
            return false;
        if (fadeDuration > 0)
            speed = -1 / fadeDuration;
        else
        {
            weight = 0;
            speed = 0;
        }
        return true;
    }

    /// <summary>Moves the weight by one step of its fade, ending the fade at either end.</summary>
    public static void Advance(ref float weight, ref float speed, float deltaTime)
    {
        if (speed == 0)
            return;
        weight += speed * deltaTime;
        if (weight <= 0)
        {
            weight = 0;
            speed = 0;
        }
        else if (weight >= 1)
        {
            weight = 1;
            speed = 0;
        }
    }

    /// <summary>
    /// Turns the weights of sibling states into mixer input weights that sum to 1 (all 0 below a total of 0.001),
    /// pushes them, and gives back the summed weight (at most 1) and the largest weight found below them. The
    /// states are numbered from <paramref name="firstNumber"/> among the controller's.
    /// </summary>
    public static void PushStateWeights(
        AnimationState[] states,
        int firstNumber,
        AnimationController controller,
        bool interpolated,
        out float total,
        out float max
    )
    {
        // In a tick's evaluation a resting state (weight 0) whose input already stands at 0 would add 0 to every sum
        // and push nothing: it is passed by without reading it, as most states of a character are.
        var settled = interpolated ? null : controller.RestingStates;
        var atZero = controller.StatesAtZero;
        bool Settled(int i) => settled is not null && settled[firstNumber + i] && atZero[firstNumber + i];
        total = 0;
        max = 0;
        for (var i = 0; i < states.Length; i++)
        {
            if (Settled(i))
                continue;
            total += states[i].CalculatePlayableWeights(interpolated, out var m);
            if (m > max)
                max = m;
        }
        if (total < 0.001f)
        {
            for (var i = 0; i < states.Length; i++)
                if (!Settled(i))
                    states[i].SetPlayableInputWeight(0);
            total = 0;
            return;
        }
        var inverse = 1 / total;
        var sum = 0f;
        for (var i = 0; i < states.Length; i++)
            if (!Settled(i))
                sum += states[i].RecalculatePlayableWeight(inverse);
        var k = sum < 0.001f ? 0 : 1 / sum;
        for (var i = 0; i < states.Length; i++)
            if (!Settled(i))
                states[i].SetPlayableInputWeight(states[i].PlayableWeight * k);
        total = Math.Min(total, 1);
    }
}
