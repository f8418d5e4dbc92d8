/*
 * Plays sounds by name and keeps their mute state in step with the hub's switch. PlayAudioByType
 * looks the name up and either runs PlayPooledClip, which borrows a source from the queue and
 * returns it when the clip is over, or starts a loop that lives in a dictionary until
 * StopAudioByType destroys it. Music has its own source, made in OnStart. The switch arrives
 * through an event held only while the component is enabled, and new sources take their mute state
 * from the stored flag.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.SDK.Audio;
using Tellimo.Stellune;

namespace Tellimo.ZQ;

/// <summary>How one named sound plays.</summary>
public sealed record AudioSourceSettings(float volume = 1, float pitch = 1, float spatialBlend = 0, bool loop = false);

/// <summary>A named sound of the game.</summary>
public sealed record AudioClipInfo(string name, AudioClip? clip, AudioSourceSettings settings);

/// <summary>
/// The game's sound player: one-shot sounds from a pool of sources, looped sounds on their own source per name,
/// all following the hub's sound switch (muted, not stopped, while it is off).
/// </summary>
public sealed class ZQ_AudioManager : GenericSingleton<ZQ_AudioManager>, IAudioToggleListener
{
    public List<AudioClipInfo> audioClips = [];
    public int audioPoolSize = 10;

    /// <summary>Music under the effects; it follows the switch like the loops.</summary>
    public AudioClip? music;
    public float musicVolume = 0.32f;

    /// <summary>
    /// Keyed by audio type, so a name has at most one loop at a time.
    /// </summary>
    readonly Dictionary<string, AudioSource> loopedAudioSources = [];
    /// <summary>
    /// Holds only idle sources: one is taken out before it plays and put back after it has stopped.
    /// </summary>
    readonly Queue<AudioSource> audioPool = new();
    readonly List<AudioSource> allPooled = [];
    AudioSource? musicSource;
    bool _audioEnabled = true;
    bool listening;

    public IReadOnlyDictionary<string, AudioSource> LoopedSources => loopedAudioSources;
    public int IdlePooledSources => audioPool.Count;
    public bool AudioEnabled => _audioEnabled;

    protected override void OnEnable()
    {
        // The flag keeps the handler from being added twice, which would leave one behind after
        // OnDisable.
        if (!listening)
        {
            StelluneShell.AudioToggled += SetAudioEnabled;
            listening = true;
        }
        // Changes made while this component was disabled were not heard, so the current state is
        // read here; if none is available, the last known one stays.
        if (StelluneShell.TryGetAudioEnabled(out var enabled))
            SetAudioEnabled(enabled);
    }

    protected override void OnDisable()
    {
        if (listening)
            StelluneShell.AudioToggled -= SetAudioEnabled;
        listening = false;
    }

    protected override void OnStart()
    {
        for (var i = 0; i < audioPoolSize; i++)
            audioPool.Enqueue(CreateNewPooledAudioSource());
        if (music is not null)
        {
            var e = new Entity("Music", Entity);
            musicSource = e.AddComponent<AudioSource>();
            musicSource.Clip = music;
            musicSource.Loop = true;
            musicSource.Volume = musicVolume;
            musicSource.Group = AudioMixer.Music;
            musicSource.Mute = !_audioEnabled;
            musicSource.Play();
        }
    }

    /// <summary>
    /// The source comes back inactive and outside the queue; the caller decides when it is
    /// enqueued. OnStart does so at once, PlayPooledClip only after the first clip.
    /// </summary>
    public AudioSource CreateNewPooledAudioSource()
    {
        var e = new Entity("PooledAudioSource", Entity);
        var source = e.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Mute = !_audioEnabled;
        e.SetActive(false);
        allPooled.Add(source);
        return source;
    }

    public void SetAudioEnabled(bool isEnabled)
    {
        _audioEnabled = isEnabled;
        ApplyAudioEnabled();
    }

    public void ApplyAudioEnabled()
    {
        foreach (var source in loopedAudioSources.Values)
            if (source.IsAlive())
                source.Mute = !_audioEnabled;
        foreach (var source in audioPool)
            if (source.IsAlive())
                source.Mute = !_audioEnabled;
        if (musicSource.IsAlive())
            musicSource!.Mute = !_audioEnabled;
    }

    public void PlayAudioByType(string audioType)
    {
        // Requests made while sound is off are dropped, not delayed: a loop asked for now will not
        // begin when the switch comes back on.
        if (!_audioEnabled)
            return;
        AudioClipInfo? info = null;
        // The first entry with the name wins; later duplicates are never reached.
        foreach (var entry in audioClips)
            if (entry.name == audioType)
            {
                info = entry;
                break;
            }
        if (info?.clip is null)
        {
            Log.Info("Audio type '" + audioType + "' not found or clip is missing.");
            return;
        }
        if (!info.settings.loop)
        {
            StartRoutine(PlayPooledClip(info));
            return;
        }
        // A loop already running is left alone, so repeated calls do not restart it. An entry
        // whose source has been destroyed falls through and is replaced.
        if (loopedAudioSources.TryGetValue(audioType, out var existing) && existing.IsAlive())
            return;
        var e = new Entity("LoopAudio_" + audioType, Entity);
        var source = e.AddComponent<AudioSource>();
        Apply(source, info);
        source.Loop = true;
        source.Mute = !_audioEnabled;
        source.Play();
        loopedAudioSources[audioType] = source;
    }

    public IEnumerator PlayPooledClip(AudioClipInfo clipInfo)
    {
        if (!_audioEnabled || clipInfo.clip is null)
            yield break;
        // An empty pool gets one more source; it joins the pool once it is free.
        var source = audioPool.Count > 0 ? audioPool.Dequeue() : CreateNewPooledAudioSource();
        Apply(source, clipInfo);
        source.Loop = false;
        source.Mute = !_audioEnabled;
        source.Entity.SetActive(true);
        source.Play();
        var pitch = MathF.Abs(clipInfo.settings.pitch);
        // Pitch changes the playing time: a 3 second clip at pitch 1.5 is over after 2 seconds.
        // The sign is ignored, and a pitch of 0 counts as 1 to avoid dividing by zero.
        yield return Wait.Seconds(clipInfo.clip.Length / (pitch > 0 ? pitch : 1));
        // The source may have been destroyed during the wait; it is then dropped instead of going
        // back into the queue.
        if (!source.IsAlive())
            yield break;
        source.Stop();
        source.Entity.SetActive(false);
        // The switch may have moved while the clip played, so the mute state is taken afresh
        // before the source is reused.
        source.Mute = !_audioEnabled;
        audioPool.Enqueue(source);
    }

    public void StopAudioByType(string audioType)
    {
        // Removing the entry first lets the next play request build a new source. An unknown or
        // already stopped name does nothing.
        if (!loopedAudioSources.Remove(audioType, out var source))
            return;
        if (source.IsAlive())
        {
            source.Stop();
            source.Entity.Destroy();
        }
    }

    static void Apply(AudioSource source, AudioClipInfo info)
    {
        source.Clip = info.clip;
        source.Volume = info.settings.volume;
        source.Pitch = info.settings.pitch;
        source.SpatialBlend = info.settings.spatialBlend;
    }
}
