/*
 * Builds two one-shot effects as templates, each on the first read of its property, and keeps them
 * in static fields for later reads. Both are a particle burst on the root plus a ring child; the
 * star's also has a text child. After that the two components at the end do the work: they add up
 * their own age on each update and derive movement, scale and alpha from it. Neither removes its
 * entity.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Surlo;

/// <summary>The two effect templates: a star's sparkle with its "+N", and the ball's shatter.</summary>
public static class SurloEffects
{
    public static Template StarBurst => starBurst ??= BuildStarBurst();
    public static Template Shatter => shatter ??= BuildShatter();

    static Template? starBurst,
        shatter;

    static Template BuildStarBurst() =>
        Template.Build(
            "StarBurst",
            root =>
            {
                Sparks(root, 26, SurloTuning.StarColor, Color.Hex("#ffd166"), 2.5f, 6f, 0.12f, 0.24f);
                Ring(root, SurloTuning.StarColor.WithAlpha(0.8f), 0.6f, 3.2f);
                var text = new Entity("ScoreText", root);
                text.Transform.LocalPosition = new Vector3(0, 0.8f, -0.1f);
                var t = text.AddComponent<WorldText>();
                t.Text = "+1";
                t.Font = Font.Bold;
                t.Size = 1.1f;
                t.Color = Color.White;
                t.SortingOrder = SurloArt.EffectOrder + 1;
                text.AddComponent<Surlo_FxScoreText>();
                text.AddComponent<SurloFloatUp>();
            }
        );

    static Template BuildShatter() =>
        Template.Build(
            "Shatter",
            root =>
            {
                Sparks(root, 44, Color.White, SurloTuning.ObstacleEdge, 3f, 9f, 0.14f, 0.34f);
                Ring(root, Color.White.WithAlpha(0.9f), 0.5f, 4.5f);
            }
        );

    static void Sparks(Entity root, int count, Color a, Color b, float minSpeed, float maxSpeed, float minSize, float maxSize)
    {
        var p = root.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.EmissionRate = 0;
        // With no steady emission, this burst at time 0 is what supplies the particles.
        p.Bursts.Add(new ParticleBurst(0, count));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.2f;
        p.StartLifetime = new FloatRange(0.3f, 0.5f);
        p.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        p.StartSize = new FloatRange(minSize, maxSize);
        p.StartColor = a;
        p.StartColorMax = b;
        p.Drag = 3f;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        // Multiplies the start size by 1 at birth, 0.7 at t = 0.5 and 0.4 at t = 1.
        p.SizeOverLifetime = t => 1 - 0.6f * t;
        p.SortingOrder = SurloArt.EffectOrder;
        p.CastShadows = false;
    }

    /// <summary>
    /// Sorted one step under the sparks, while the score text sits one step over them. The sprite
    /// has size one, so the scale set by SurloRingGrow is the ring's width.
    /// </summary>
    static void Ring(Entity root, Color color, float from, float to)
    {
        var ring = new Entity("Ring", root);
        SurloArt.Sprite(ring, SpriteShape.Circle, Vector2.One, color, SurloArt.EffectOrder - 1);
        var grow = ring.AddComponent<SurloRingGrow>();
        grow.from = from;
        grow.to = to;
    }
}

/// <summary>Drifts up and fades out over the effect's half second (the "+N").</summary>
public sealed class SurloFloatUp : Component
{
    public float speed = 2.4f;
    public float seconds = SurloTuning.EffectLifetime;
    float age;
    WorldText? text;
    Color baseColor;

    /// <summary>
    /// Keeps the starting colour, because OnUpdate replaces the text's colour each time; a later
    /// change made directly to the text would be overwritten.
    /// </summary>
    protected override void OnStart()
    {
        text = GetComponent<WorldText>();
        baseColor = text?.Color ?? Color.White;
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        // The rise slows evenly to a stop at age = seconds, covering about speed * seconds / 2, or
        // 1.2 units for 0.5 seconds. Alpha stays at 1 for the first 40% of seconds, then falls.
        Transform.Position += new Vector3(0, speed * Time.DeltaTime * (1 - age / seconds), 0);
        if (text is not null)
            text.Color = baseColor.WithAlpha(Math.Clamp(1.4f - age / seconds, 0, 1));
    }
}

/// <summary>A circle that widens and fades: the shock ring of an effect.</summary>
public sealed class SurloRingGrow : Component
{
    public float from = 0.5f;
    public float to = 3f;
    public float seconds = 0.4f;
    float age;
    SpriteRenderer? sprite;
    Color baseColor;

    protected override void OnStart()
    {
        sprite = GetComponent<SpriteRenderer>();
        baseColor = sprite?.Color ?? Color.White;
        Transform.LocalScale = new Vector3(from, from, 1);
    }

    protected override void OnUpdate()
    {
        age += Time.DeltaTime;
        var t = Math.Clamp(age / seconds, 0, 1);
        // Fast at first, then slowing: t = 0.5 gives 0.75, so a ring from 0.6 to 3.2 is already
        // 2.55 wide halfway through.
        var eased = 1 - (1 - t) * (1 - t);
        var s = from + (to - from) * eased;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (sprite is not null)
            sprite.Color = baseColor.WithAlpha(baseColor.A * (1 - t) * 0.6f);
    }
}
