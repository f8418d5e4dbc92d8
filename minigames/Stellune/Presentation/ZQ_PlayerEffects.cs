using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.ZQ;

/// <summary>
/// The glider's trails and landing looks: one of three effect sets shows after each landing (ordinary, great,
/// perfect), and the trails draw while the glider travels to the right.
/// </summary>
public sealed class ZQ_PlayerEffects : Component
{
    /// <summary>Index 0 ordinary, 1 great, 2 perfect.</summary>
    public Entity[] efftects = [];

    /// <summary>Trails hidden for a frame by a teleport.</summary>
    public List<TrailRenderer> _trailRenderers = [];

    /// <summary>Trails that draw exactly while the glider moves right.</summary>
    public List<TrailRenderer> trailRenderer = [];

    /// <summary>A puff of sand at every landing (not part of the choice above).</summary>
    public ParticleSystem? landingDust;

    public Rigidbody2D? body;

    int shown;

    public int ShownEffect => shown;

    protected override void OnStart() => Show(0);

    public void TrailOnLanding(LandingType type)
    {
        Show(
            type switch
            {
                LandingType.GREAT => 1,
                LandingType.PERFECT => 2,
                _ => 0,
            }
        );
        if (type != LandingType.FAIL && landingDust is not null)
        {
            landingDust.Transform.Position = Transform.Position;
            landingDust.Emit(type >= LandingType.GREAT ? 26 : 14);
        }
    }

    void Show(int index)
    {
        shown = index;
        for (var i = 0; i < efftects.Length; i++)
            efftects[i]?.SetActive(i == index);
    }

    protected override void OnUpdate()
    {
        var moving = body is not null && body.LinearVelocity.X > 0;
        foreach (var t in trailRenderer)
            if (t is not null)
                t.Emitting = moving;
    }

    public void SetTrailsEnabled(bool on)
    {
        foreach (var t in _trailRenderers)
            if (t is not null)
            {
                if (!on)
                    t.Clear();
                t.Enabled = on;
            }
    }
}
