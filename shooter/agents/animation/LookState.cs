using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The chest and head bent to the look's pitch: per way of carrying, a clip looking down and one looking up, each
/// a second long with the bend growing to a right angle at its end, held at the pitch's share of that.
/// </summary>
public sealed class LookState : AnimationState
{
    /// <summary>One way of carrying's look: its down and up clips (0 down, 1 up), an offset in degrees and an exponent.</summary>
    public sealed class LookSet
    {
        public ClipNode[] Nodes = [];
        public float Offset;
        public float Power = 1;

        public LookSet Copy() =>
            new()
            {
                Nodes = Array.ConvertAll(Nodes, n => n.Copy()),
                Offset = Offset,
                Power = Power,
            };
    }

    public LookSet[] Sets = [];

    MixerPlayable? _mixer;
    KCC? _kcc;
    Weapons? _weapons;
    Jetpack? _jetpack;

    protected override void OnInitialize()
    {
        _kcc = Controller.GetComponent<KCC>();
        _weapons = Controller.GetComponent<Weapons>();
        _jetpack = Controller.GetComponent<Jetpack>();
    }

    protected override void CreatePlayable()
    {
        // This body's own sets: the template's hold the template's playables.
        Sets = Array.ConvertAll(Sets, s => s.Copy());
        _mixer = ClipMixers.Create(Controller.Graph, [.. Sets.SelectMany(s => s.Nodes)]);
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound()
    {
        foreach (var set in Sets)
            ClipMixers.Rewound(set.Nodes);
    }

    /// <summary>The set of the weapon in hand; none (-1) while the jetpack flies.</summary>
    public int GetSetID()
    {
        if ((_jetpack ??= Controller.GetComponent<Jetpack>()) is { IsActive: true })
            return -1;
        var slot = (_weapons ??= Controller.GetComponent<Weapons>())?.CurrentWeaponSlot ?? 0;
        return slot < 0 ? -1 : CarrySets.Of(slot);
    }

    protected override void OnFixedUpdate()
    {
        if ((_kcc ??= Controller.GetComponent<KCC>()) is { } kcc)
            Refresh(kcc.FixedData.LookPitch);
    }

    protected override void OnInterpolate()
    {
        if ((_kcc ??= Controller.GetComponent<KCC>()) is { } kcc)
            Refresh(kcc.RenderData.LookPitch);
    }

    /// <summary>Plays the down or up clip of the current set at the pitch's share of a right angle.</summary>
    public void Refresh(float pitch)
    {
        var k = GetSetID();
        if (k < 0 || k >= Sets.Length || _mixer is null)
            return;
        if (PosesNow())
            Play(k, pitch);
        else
            (_posedSet, _posedPitch) = (k, pitch);
    }

    int _posedSet;
    float _posedPitch;

    protected override void OnApplyPose() => Play(_posedSet, _posedPitch);

    void Play(int k, float pitch)
    {
        var mixer = _mixer!;
        for (var i = 0; i < mixer.InputCount; i++)
            mixer.SetInputWeight(i, 0);
        var set = Sets[k];
        var b = (pitch + 720 + set.Offset) % 360;
        var up = b > 180;
        var c = MathF.Pow(up ? 360 - b : b, set.Power);
        var time = c >= 0 ? MathF.Min(c, 90) / 90 : 0;
        if (float.IsNaN(time))
            time = 0;
        var index = up ? 1 : 0;
        if (index >= set.Nodes.Length)
            return;
        set.Nodes[index].PlayableClip!.Time = time;
        mixer.SetInputWeight(PortOf(k) + index, 1);
    }

    int PortOf(int set)
    {
        var port = 0;
        for (var i = 0; i < set; i++)
            port += Sets[i].Nodes.Length;
        return port;
    }
}
