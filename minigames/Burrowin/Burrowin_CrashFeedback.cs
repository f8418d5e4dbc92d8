using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;

namespace Tellimo.Burrowin;

/// <summary>The crash: a burst of sparks and debris, a bang and a shake of the camera, played at a point.</summary>
public sealed class Burrowin_CrashFeedback : Component
{
    public ParticleSystem? particles;
    public ParticleSystem? debris;
    public AudioSource? sound;
    public Burrowin_CameraRig? camera;
    public float shake = 0.6f;
    public AudioClip? finishSound;

    /// <summary>The craft's engine, silenced when the time runs out (a crash takes it away with the craft).</summary>
    public AudioSource? engineHum;

    public bool IsPlaying { get; private set; }

    public int Plays { get; private set; }

    public void Play(Vector3 position, float intensity = 1)
    {
        IsPlaying = true;
        Plays++;
        foreach (var p in (ReadOnlySpan<ParticleSystem?>)[particles, debris])
        {
            if (p is null)
                continue;
            p.Transform.Position = position;
            p.Clear();
            p.Emit(p == particles ? 70 : 26);
        }
        sound?.Play();
        camera?.Shake(shake * intensity);
        Haptics.Play(HapticPattern.Heavy);
    }

    /// <summary>The end of the match time: a bright chime instead of the crash.</summary>
    public void Finish()
    {
        engineHum?.Stop();
        if (finishSound is not null)
            sound?.PlayOneShot(finishSound);
        camera?.Shake(0.15f);
    }

    public void Stop()
    {
        IsPlaying = false;
        particles?.Stop();
        debris?.Stop();
    }
}
