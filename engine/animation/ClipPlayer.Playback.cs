/*
 * Moves the playing clips on in time, raises their events and writes the blended pose. Advance
 * steps each playing state and runs its fade, then calls Apply once for them together. Apply hands
 * each state's Time and Weight to its playable and mixer input, evaluates the graph, then writes
 * property and active keys, which are not blended. The graph and playables are made by the first
 * Apply that needs them. Handlers of EventReached run inside Step, so before the new pose is
 * written.
 */
namespace Tellimo.Engine.Animation;

public sealed partial class ClipPlayer
{
    /// <summary>Moves every playing clip on by <paramref name="deltaTime"/> seconds and poses the result.</summary>
    public void Advance(float deltaTime)
    {
        var any = false;
        foreach (var s in states)
        {
            if (!s.IsPlaying)
                continue;
            any = true;
            // Begin sets this flag, so the start frame is posed for one update before time moves;
            // a fade still runs meanwhile.
            if (s.holdFirstFrame)
                s.holdFirstFrame = false;
            else
                Step(s, deltaTime);
            if (s.fadeSpeed != 0)
            {
                // CrossFade scales the speed to the weight: from 1 over 0.5 s it is -2 per second,
                // so 0.1 s leaves 0.8.
                s.Weight += s.fadeSpeed * deltaTime;
                if (s.Weight >= 1)
                {
                    s.Weight = 1;
                    s.fadeSpeed = 0;
                }
                else if (s.Weight <= 0)
                {
                    StopState(s);
                }
            }
        }
        if (!any)
            return;
        Apply();
        // A clip that reached its end was posed there just now; only then does it stop.
        foreach (var s in states)
            if (s.IsPlaying && !s.IsLooping && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0) && s.Speed != 0)
            {
                // Time keeps its end value here, unlike in StopState, which rewinds. A clip at
                // speed 0 has no end to play towards and stays playing.
                s.IsPlaying = false;
                s.Weight = 0;
                s.fadeSpeed = 0;
            }
    }

    void Step(ClipPlayerState s, float deltaTime)
    {
        var length = s.Length;
        var from = s.Time;
        var to = from + deltaTime * s.Speed;
        // A looping clip of length 0 comes here too, as the laps below would never finish.
        if (!s.IsLooping || length <= 0)
        {
            to = Math.Clamp(to, 0, length);
            s.Time = to;
            Report(s, from, to);
            return;
        }
        // Looping: report each lap's events in the direction of play, then wrap.
        if (to > from)
        {
            // With length 1, going from 0.9 to 1.2 reports up to 1, then events at 0, which Report
            // would leave out as its start, then up to 0.2. A step landing exactly on the length
            // does not wrap yet.
            while (to > length)
            {
                Report(s, from, length);
                from = 0;
                to -= length;
                ReportAt(s, 0);
            }
        }
        else
        {
            while (to < 0)
            {
                Report(s, from, 0);
                from = length;
                to += length;
                ReportAt(s, length);
            }
        }
        Report(s, from, to);
        // Stored after the reports, so their handlers still read the old Time; the clamped branch
        // stores it first.
        s.Time = to;
    }

    /// <summary>Events passed going from <paramref name="from"/> to <paramref name="to"/>: the start is excluded, the end included.</summary>
    void Report(ClipPlayerState s, float from, float to)
    {
        if (EventReached is null || from == to)
            return;
        var events = s.Clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            // The half-open range keeps an event on the border of two steps from being raised by
            // both. Several events in one step come in list order, even backwards.
            if (to > from ? t > from && t <= to : t < from && t >= to)
                EventReached(s, events[i]);
        }
    }

    void ReportAt(ClipPlayerState s, float time)
    {
        if (EventReached is null)
            return;
        var events = s.Clip.Events;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Time == time)
                EventReached(s, events[i]);
    }

    /// <summary>Writes the weighted clips into the entity's hierarchy.</summary>
    void Apply()
    {
        ClipPlayerState? strongest = null;
        var total = 0f;
        foreach (var s in states)
            if (s.Weight > 0)
            {
                total += s.Weight;
                // On equal weights the later state wins.
                if (strongest is null || s.Weight >= strongest.Weight)
                    strongest = s;
            }
        if (strongest is null || IsDestroyed || Entity is null)
            return;
        EnsureGraph();
        foreach (var s in states)
        {
            if (!s.playable.IsValid())
            {
                s.playable = graph!.CreateClip(s.Clip);
                s.port = mixer!.AddInput(s.playable);
                RebindIfMissing(s.Clip);
            }
            s.playable.Time = s.Time;
            // States at weight 0 are set too, or their inputs would keep an earlier weight.
            mixer!.SetInputWeight(s.port, s.Weight);
        }
        graph!.Evaluate();
        // Keys that cannot blend: the weaker clip's first, so that the strongest one has the last word.
        foreach (var s in states)
            if (s.Weight > 0 && s != strongest)
                ApplyKeys(s);
        ApplyKeys(strongest);
    }

    void EnsureGraph()
    {
        if (graph.IsValid())
            return;
        graph = new AnimationGraph(Entity.Name);
        mixer = graph.CreateMixer();
        output = graph.CreateOutput(Entity.Name, new Skeleton(Transform), mixer);
    }

    /// <summary>Children made after the first clip played are bones too once a clip names them; bones known before
    /// keep their rest pose.</summary>
    void RebindIfMissing(AnimationClip clip)
    {
        var skeleton = output!.Skeleton!;
        var missing = false;
        foreach (var track in clip.Tracks)
            if (skeleton.IndexOf(track.Path) < 0 && Transform.Find(track.Path) is not null)
                missing = true;
        if (!missing)
            return;
        var fresh = new Skeleton(Transform);
        // The hierarchy may already stand in an animated pose, so known bones take their rest from
        // the old skeleton.
        fresh.CopyRestPose(skeleton);
        output.Skeleton = fresh;
    }

    /// <summary>
    /// Sets values at full strength, whatever the weight. Targets are looked up when the state has
    /// no array yet and then kept; a path that finds nothing leaves null and is skipped.
    /// </summary>
    void ApplyKeys(ClipPlayerState s)
    {
        var clip = s.Clip;
        var time = clip.WrapTime(s.Time);
        if (clip.FloatTracks.Count > 0)
        {
            if (s.floatSetters is null)
            {
                s.floatSetters = new Action<float>?[clip.FloatTracks.Count];
                for (var i = 0; i < s.floatSetters.Length; i++)
                    if (Transform.Find(clip.FloatTracks[i].Path) is { } target)
                        s.floatSetters[i] = clip.FloatTracks[i].Bind(target.Entity);
            }
            for (var i = 0; i < s.floatSetters.Length; i++)
                s.floatSetters[i]?.Invoke(clip.FloatTracks[i].Curve.Evaluate(time));
        }
        if (clip.ActiveTracks.Count > 0)
        {
            if (s.activeTargets is null)
            {
                s.activeTargets = new Entity?[clip.ActiveTracks.Count];
                for (var i = 0; i < s.activeTargets.Length; i++)
                    s.activeTargets[i] = Transform.Find(clip.ActiveTracks[i].Path)?.Entity;
            }
            for (var i = 0; i < s.activeTargets.Length; i++)
                s.activeTargets[i]?.SetActive(clip.ActiveTracks[i].Sample(time));
        }
    }
}
