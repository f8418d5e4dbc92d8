using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Animation;

/// <summary>
/// Authors a clip in code. Keys set a bone's local position, rotation or scale at a time, with an ease for the span
/// that arrives at the key; <see cref="Pose"/> keys several bones at once; the Sample methods bake a function of time
/// (a walk cycle from sines, say) into keys at the frame rate; curves and property keys cover the rest.
/// <code>
/// var walk = new ClipBuilder("Walk").Length(1).Looping()
///     .SampleEuler("Hips/LeftLeg", t => new(30 * MathF.Sin(MathF.Tau * t), 0, 0))
///     .Pose(0.5f, p => p.Euler("Hips/Spine", 5, 0, 0), Ease.InOutSine)
///     .Build();
/// </code>
/// </summary>
public sealed partial class ClipBuilder(string name)
{
    sealed class Keys<T>
    {
        public readonly SortedList<float, (T Value, Ease Ease)> List = [];
    }

    sealed class Bone(string path)
    {
        public readonly string Path = path;
        public Keys<Vector3>? Positions,
            Scales;
        public Keys<Quaternion>? Rotations;
        public Vector3Channel? PositionCurves,
            ScaleCurves;
        public RotationChannel? RotationCurves;
        public Func<float, Vector3>? PositionSampler,
            EulerSampler,
            ScaleSampler;
    }

    readonly List<Bone> bones = [];
    readonly Dictionary<string, Bone> boneByPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, SortedList<float, bool>> active = new(StringComparer.Ordinal);
    readonly List<FloatTrack> floats = [];
    readonly List<AnimationEvent> events = [];
    float? length;
    bool looping;
    float frameRate = 30;
    AnimationClip? reference;
    float referenceTime;
    float latestKey;

    /// <summary>Seconds; without it the clip ends at its last key.</summary>
    public ClipBuilder Length(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        length = seconds;
        return this;
    }

    public ClipBuilder Looping(bool isLooping = true)
    {
        looping = isLooping;
        return this;
    }

    /// <summary>Frames per second for baked motion; 30 unless set.</summary>
    public ClipBuilder FrameRate(float framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        frameRate = framesPerSecond;
        return this;
    }

    /// <summary>What additive layers measure this clip against: the reference clip's frame at <paramref name="time"/>
    /// (bones it does not track fall back to this clip's first frame); with no clip, this clip's own frame there.</summary>
    public ClipBuilder AdditiveReference(AnimationClip? clip, float time = 0)
    {
        reference = clip;
        referenceTime = time;
        return this;
    }

    public ClipBuilder Position(string path, float time, Vector3 value, Ease ease = Ease.Linear)
    {
        Key(ref BoneAt(path).Positions, time, value, ease);
        return this;
    }

    public ClipBuilder Rotation(string path, float time, Quaternion value, Ease ease = Ease.Linear)
    {
        Key(ref BoneAt(path).Rotations, time, Quaternion.Normalize(value), ease);
        return this;
    }

    /// <summary>A rotation key in Euler degrees (applied Z, X, Y).</summary>
    public ClipBuilder Euler(string path, float time, Vector3 degrees, Ease ease = Ease.Linear) =>
        Rotation(path, time, Rotations.FromEuler(degrees), ease);

    public ClipBuilder Euler(string path, float time, float x, float y, float z, Ease ease = Ease.Linear) =>
        Euler(path, time, new Vector3(x, y, z), ease);

    public ClipBuilder Scale(string path, float time, Vector3 value, Ease ease = Ease.Linear)
    {
        Key(ref BoneAt(path).Scales, time, value, ease);
        return this;
    }

    /// <summary>Keys every bone that <paramref name="pose"/> names at one time, all with the same ease.</summary>
    public ClipBuilder Pose(float time, Action<PoseKeys> pose, Ease ease = Ease.Linear)
    {
        pose(new PoseKeys(this, time, ease));
        return this;
    }

    /// <summary>Bakes a position function of clip time into keys at the frame rate, both ends included.</summary>
    public ClipBuilder SamplePosition(string path, Func<float, Vector3> positionAt)
    {
        BoneAt(path).PositionSampler = positionAt;
        return this;
    }

    /// <summary>Bakes a rotation function (Euler degrees of clip time) into keys at the frame rate.</summary>
    public ClipBuilder SampleEuler(string path, Func<float, Vector3> degreesAt)
    {
        BoneAt(path).EulerSampler = degreesAt;
        return this;
    }

    public ClipBuilder SampleScale(string path, Func<float, Vector3> scaleAt)
    {
        BoneAt(path).ScaleSampler = scaleAt;
        return this;
    }

    /// <summary>Position from float curves; an axis without a curve keeps the bone's rest value.</summary>
    public ClipBuilder PositionCurves(string path, AnimationCurve? x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        BoneAt(path).PositionCurves = new Vector3Curves(x, y, z);
        Extend(x, y, z);
        return this;
    }

    /// <summary>Rotation from curves of Euler degrees; an axis without a curve stays at 0.</summary>
    public ClipBuilder EulerCurves(string path, AnimationCurve? x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        BoneAt(path).RotationCurves = new EulerCurves(x, y, z);
        Extend(x, y, z);
        return this;
    }

    public ClipBuilder ScaleCurves(string path, AnimationCurve? x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        BoneAt(path).ScaleCurves = new Vector3Curves(x, y, z);
        Extend(x, y, z);
        return this;
    }

    /// <summary>Shows or hides the entity at <paramref name="path"/> from <paramref name="time"/> on.</summary>
    public ClipBuilder Active(string path, float time, bool isActive)
    {
        if (!active.TryGetValue(path, out var keys))
            active[path] = keys = [];
        keys[time] = isActive;
        Extend(time);
        return this;
    }

    /// <summary>A float property keyed by a curve; its setter comes from <paramref name="binder"/> or, without one,
    /// from <see cref="AnimatedProperties"/> by name.</summary>
    public ClipBuilder Float(string path, string property, AnimationCurve curve, PropertyBinder? binder = null)
    {
        floats.Add(new FloatTrack(path, property, curve, binder));
        Extend(curve);
        return this;
    }

    /// <summary>A float property going from <paramref name="from"/> to <paramref name="to"/> between two times with an
    /// ease, baked into a curve at the frame rate.</summary>
    public ClipBuilder Float(
        string path,
        string property,
        float start,
        float from,
        float end,
        float to,
        Ease ease = Ease.Linear,
        PropertyBinder? binder = null
    )
    {
        var curve = new AnimationCurve();
        var steps = Math.Max(1, (int)MathF.Ceiling((end - start) * frameRate));
        for (var i = 0; i <= steps; i++)
        {
            var t = start + (end - start) * i / steps;
            curve.AddKey(t, Easing.Evaluate(ease, from, to, (float)i / steps));
        }
        LinearTangents(curve);
        return Float(path, property, curve, binder);
    }

    public ClipBuilder Event(float time, string eventName)
    {
        events.Add(new AnimationEvent(time, eventName));
        Extend(time);
        return this;
    }
}
