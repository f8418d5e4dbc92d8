namespace Tellimo.Engine.Audio;

/// <summary>The running state of a source: play positions and the one-shots, advanced and mixed by <see cref="AudioSystem"/>.</summary>
public sealed partial class AudioSource
{
    internal enum PlayState : byte
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>One sound in flight on this source; the main clip's state lives in the fields below.</summary>
    internal struct Voice(AudioClip clip, float volume)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public double Position;
        public float LastLeft = float.NaN;
        public float LastRight;
    }

    internal PlayState state;
    internal double position; // sample frames into the clip
    internal double delay; // seconds before a delayed play starts
    internal List<Voice>? oneShots;
    internal float lastLeft = float.NaN;
    internal float lastRight;
    internal int systemIndex = -1;
    int startOffset;
    bool playRequestedSinceEnable;

    double CurrentPosition => state == PlayState.Stopped ? startOffset : position;

    /// <summary>True while there is anything to advance or mix.</summary>
    internal bool HasWork => state != PlayState.Stopped || oneShots is { Count: > 0 };

    /// <summary>Moves every play position on by <paramref name="seconds"/> of real time; clips that end stop.</summary>
    internal void Advance(double seconds)
    {
        if (state == PlayState.Playing && clip is not null)
        {
            var run = seconds;
            if (delay > 0)
            {
                delay -= run;
                run = delay < 0 ? -delay : 0;
                if (delay < 0)
                    delay = 0;
            }
            if (run > 0)
            {
                position += run * pitch * clip.SampleRate;
                if (position >= clip.Samples)
                {
                    if (Loop && clip.Samples > 0)
                        position %= clip.Samples;
                    else
                        StopMain(fade: false);
                }
            }
        }
        if (oneShots is { Count: > 0 } shots && state != PlayState.Paused)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shots);
            for (var i = span.Length - 1; i >= 0; i--)
            {
                ref var v = ref span[i];
                v.Position += seconds * pitch * v.Clip.SampleRate;
                if (v.Position >= v.Clip.Samples)
                    shots.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops the clip; unless it ran out by itself, the mix fades what was sounding over a few milliseconds
    /// so that the cut does not click.</summary>
    void StopMain(bool fade = true)
    {
        if (fade && state == PlayState.Playing && delay <= 0 && clip is not null)
            EngineHost.Current?.GetSystem<AudioSystem>()?.FadeOut(clip, position, pitch, Loop, lastLeft, lastRight);
        state = PlayState.Stopped;
        position = 0;
        delay = 0;
        lastLeft = float.NaN;
    }

    protected override void OnCreate()
    {
        // A copy made by cloning starts silent, whatever its original was doing.
        state = PlayState.Stopped;
        position = 0;
        delay = 0;
        oneShots = null;
        systemIndex = -1;
    }

    protected override void OnEnable()
    {
        playRequestedSinceEnable = false;
        if (PlayOnEnable && clip is not null)
            Play();
    }

    protected override void OnStart()
    {
        // The usual way to make a source is to add it and then set its clip: play it now, before its first frame.
        if (PlayOnEnable && !playRequestedSinceEnable && clip is not null)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Current?.Unregister(this);
    }
}
