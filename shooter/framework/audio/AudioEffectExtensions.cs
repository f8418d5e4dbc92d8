namespace Tellimo.Shooter.Framework;

public static class AudioEffectExtensions
{
    /// <summary>Least audible part of a clip: an effect this far in may be cut off for a new sound.</summary>
    const float MinInterruptPosition = 0.5f;

    /// <summary>
    /// Plays <paramref name="setup"/> on the first idle effect of the group. With none idle, the force mode may give
    /// it the busy effect furthest into its clip (past half a second); returns whether anything was started.
    /// </summary>
    public static bool PlaySound(this AudioEffect[]? effects, AudioSetup setup, EForceBehaviour force = EForceBehaviour.None)
    {
        if (effects is null)
            return false;
        AudioEffect? kept = null;
        var keptPosition = MinInterruptPosition;
        foreach (var effect in effects)
        {
            if (!effect.IsPlaying)
            {
                effect.Play(setup, EForceBehaviour.None);
                return true;
            }
            if (force == EForceBehaviour.None || !AudioEffect.Admits(force, effect.CurrentSetup, setup))
                continue;
            var position = effect.AudioSource.Time;
            if (position > keptPosition)
            {
                kept = effect;
                keptPosition = position;
            }
        }
        if (kept is null)
            return false;
        kept.Play(setup, force);
        return true;
    }
}
