using System.Numerics;

namespace Tellimo.Engine.Audio;

/// <summary>
/// Runs the sound each frame, after the late update (when cameras and their listeners have moved): advances every
/// play position by the frame's real time and, when there is a device, mixes that stretch of time into the
/// <see cref="Feed"/>. Without a device nothing is mixed but positions advance the same way, so headless runs
/// behave as windowed ones. Game code and this system live on the main thread; only the feed is shared with the device.
/// </summary>
public sealed partial class AudioSystem : EngineSystem
{
    /// <summary>At most this many sources are mixed at once; the least important (highest <see cref="AudioSource.Priority"/>) wait.</summary>
    public const int MaxMixedSources = 48;

    readonly List<AudioSource> sources = new(64);
    readonly List<FreeVoice> freeVoices = new(16);
    double lastTime = double.NaN;
    EngineHost? host;

    AudioSystem() { }

    static AudioSystem? pending;

    static AudioSystem() => StaticState.Register(() => pending = null);

    /// <summary>Installs the audio system on <paramref name="host"/>, playing through <paramref name="output"/>;
    /// null stays silent. Installing again only swaps the device.</summary>
    public static AudioSystem Install(EngineHost host, IAudioOutput? output)
    {
        var system = host.GetSystem<AudioSystem>();
        if (system is null)
        {
            system = pending is { } p && p.host == host ? p : new AudioSystem { host = host };
            pending = null;
            host.AddSystem(system);
        }
        system.Attach(output);
        return system;
    }

    /// <summary>The running engine's audio system, or null.</summary>
    public static AudioSystem? Current =>
        EngineHost.Current is { } host ? host.GetSystem<AudioSystem>() ?? (pending?.host == host ? pending : null) : null;

    /// <summary>
    /// The host's system; a silent one when nobody installed any, because sources must advance all the same. It joins
    /// the host through the dispatch queue: the first sound may start inside another system's phase, while the host
    /// walks its list of systems.
    /// </summary>
    internal static AudioSystem For(EngineHost host)
    {
        if (host.GetSystem<AudioSystem>() is { } installed)
            return installed;
        if (pending is { } waiting && waiting.host == host)
            return waiting;
        var made = new AudioSystem { host = host };
        pending = made;
        host.Dispatch.Enqueue(() =>
        {
            if (host.GetSystem<AudioSystem>() is null)
                host.AddSystem(made);
            if (pending == made)
                pending = null;
        });
        return made;
    }

    /// <summary>Late: after the rest of the frame's logic, before drawing is handed over.</summary>
    public override int Order => 900;

    public IAudioOutput? Output { get; private set; }

    /// <summary>The mix handed to the device; null while silent.</summary>
    public AudioFeed? Feed { get; private set; }

    public bool HasDevice => Output is not null;

    /// <summary>Sources and free one-shots that are playing or pending.</summary>
    public int ActiveCount => sources.Count + freeVoices.Count;

    /// <summary>Whether <paramref name="clip"/> is sounding now, as a one-shot or on a playing source.</summary>
    public bool IsSounding(AudioClip clip)
    {
        foreach (var v in freeVoices)
            if (ReferenceEquals(v.Voice.Clip, clip))
                return true;
        foreach (var s in sources)
        {
            if (s.IsPlaying && ReferenceEquals(s.Clip, clip))
                return true;
            if (s.oneShots is { } shots)
                foreach (var v in shots)
                    if (ReferenceEquals(v.Clip, clip))
                        return true;
        }
        return false;
    }

    void Attach(IAudioOutput? output)
    {
        if (ReferenceEquals(output, Output))
            return;
        Output?.Dispose();
        Output = output;
        Feed = null;
        if (output is null)
            return;
        Feed = new AudioFeed(output.SampleRate, output.Channels);
        PrepareMix(output.SampleRate);
        output.Start(Feed);
    }

    internal void Register(AudioSource source)
    {
        if (source.systemIndex >= 0)
            return;
        source.systemIndex = sources.Count;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var i = source.systemIndex;
        if (i < 0 || i >= sources.Count || sources[i] != source)
            return;
        var last = sources[^1];
        sources[i] = last;
        last.systemIndex = i;
        sources.RemoveAt(sources.Count - 1);
        source.systemIndex = -1;
    }

    internal void PlayFree(AudioClip clip, Vector3 position, float volume, AudioMixerGroup? group, bool positional)
    {
        if (clip.Samples == 0)
            return;
        freeVoices.Add(new FreeVoice(new AudioSource.Voice(clip, Math.Max(volume, 0)), position, group, positional));
    }

    /// <summary>Stops every source and every free one-shot.</summary>
    public void StopAll()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
            sources[i].Stop();
        freeVoices.Clear();
    }

    public override void AfterLateUpdate(EngineHost host)
    {
        var now = host.Time.UnscaledTimeExact;
        var seconds = double.IsNaN(lastTime) ? host.Time.UnscaledDeltaTime : now - lastTime;
        lastTime = now;
        if (AudioEngine.Paused)
        {
            if (Feed is not null)
                MixSilence(seconds);
        }
        else
        {
            if (Feed is not null)
                Mix(seconds);
            Advance(seconds);
        }
        Output?.Update();
    }

    void Advance(double seconds)
    {
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            s.Advance(seconds);
            if (!s.HasWork || !s.IsActiveAndEnabled)
                Unregister(s);
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(freeVoices);
        for (var i = span.Length - 1; i >= 0; i--)
        {
            ref var v = ref span[i].Voice;
            v.Position += seconds * v.Clip.SampleRate;
            if (v.Position >= v.Clip.Samples)
                freeVoices.RemoveAt(i);
        }
    }

    public override void Shutdown(EngineHost host)
    {
        sources.Clear();
        freeVoices.Clear();
        tails.Clear();
        Output?.Dispose();
        Output = null;
        Feed = null;
    }

    internal struct FreeVoice(AudioSource.Voice voice, Vector3 position, AudioMixerGroup? group, bool positional)
    {
        public AudioSource.Voice Voice = voice;
        public readonly Vector3 Position = position;
        public readonly AudioMixerGroup? Group = group;
        public readonly bool Positional = positional;
    }
}
