/*
 * Turns the glider's motion into sound changes once per physics step, called at the end of
 * OnFixedUpdate with the clamped velocity. Flags shared with the rest of the class remember what
 * has started, so a lasting state triggers its sound once, and they advance even when no audio
 * manager exists.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.ZQ;

public sealed partial class ZQ_PlayerMovement
{
    /// <summary>Fall, slide and idle sounds, in that order, from this step's velocity.</summary>
    void PlayStateSounds(Vector2 velocity)
    {
        var audio = ZQ_AudioManager.TryGet(out var a) ? a : null;
        var grounded = IsGrounded();

        // Between fallThreshold and 0 the flag keeps its value, so speed wavering around -0.5 does
        // not replay the fall sound.
        if (!isIdleSoundPlaying && velocity.Y < fallThreshold && !isFallSoundPlayed && !grounded)
        {
            audio?.PlayAudioByType(StelluneSoundNames.Fall);
            isFallSoundPlayed = true;
        }
        else if (velocity.Y >= 0)
            isFallSoundPlayed = false;

        if (!isIdleSoundPlaying && isInputHeld && rayCastHit.Found && grounded && SlopeInRange(rayCastHit.Normal))
        {
            if (!isSlopeSoundPlaying)
            {
                audio?.PlayAudioByType(StelluneSoundNames.Slide);
                isFallSoundPlayed = false;
                isSlopeSoundPlaying = true;
            }
        }
        else
            isSlopeSoundPlaying = false;

        // Decided last, so the checks above see the previous step's idle flag: pressing while idle
        // stops Idle now and lets Slide start on the next step.
        if (!isInputHeld && velocity.Length() <= idleVelocityThreshold)
        {
            if (!isIdleSoundPlaying)
            {
                audio?.PlayAudioByType(StelluneSoundNames.Idle);
                audio?.StopAudioByType(StelluneSoundNames.Slide);
                audio?.StopAudioByType(StelluneSoundNames.Fall);
                isIdleSoundPlaying = true;
                isFallSoundPlayed = false;
                if (isSlopeSoundPlaying)
                {
                    audio?.StopAudioByType(StelluneSoundNames.Slide);
                    isSlopeSoundPlaying = false;
                }
            }
        }
        else if (isIdleSoundPlaying)
        {
            audio?.StopAudioByType(StelluneSoundNames.Idle);
            isIdleSoundPlaying = false;
        }
    }

    /// <summary>
    /// Uphill and downhill count alike, limits included: normal (-0.5, 0.866) gives about 30
    /// degrees and passes the default 10 to 80, while flat ground gives 0 and fails.
    /// </summary>
    bool SlopeInRange(Vector2 normal)
    {
        var angle = MathF.Abs(LandingAngle(normal));
        return angle >= slopeMinAngle && angle <= slopeMaxAngle;
    }
}

/// <summary>The names the game plays its sounds by.</summary>
public static class StelluneSoundNames
{
    public const string Fall = "Shipdrop";
    public const string Slide = "SlideOnSlop";
    public const string Idle = "Idling";
    public const string Crash = "Crash";
    public const string Land = "Land";
    public const string Apex = "Apex";
    public const string Chain = "Chain";
    public const string Music = "Music";
}
