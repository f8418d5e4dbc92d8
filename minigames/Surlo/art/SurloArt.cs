/*
 * Assembles Surlo's obstacles and stars from entities, flat sprites, trigger colliders and small
 * motion components. Obstacle and Star tag their entities with a Surlo_Entity, which the player
 * reads on contact to tell a fatal hit from a pickup. Obstacles carry their size in the
 * transform's scale over unit-sized parts, while stars give real sizes to their parts. SurloSpin
 * and SurloPulse then animate the star and its glow on their own.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Surlo;

/// <summary>How an obstacle moves by itself; zero switches a motion off.</summary>
public readonly record struct Motion(
    float Pulse = 0,
    float PulseSpeed = 0,
    float Spin = 0,
    float Side = 0,
    float SideSpeed = 0,
    float SidePhase = 0,
    float Bob = 0,
    float BobSpeed = 0,
    float BobPhase = 0
)
{
    /// <summary>
    /// Tests the same switches as Surlo_ObstacleMovement: a pulse size without a speed, or a phase
    /// alone, counts as no motion.
    /// </summary>
    public bool Any => PulseSpeed != 0 || Spin != 0 || SideSpeed != 0 || Bob != 0;
}

/// <summary>The pieces Surlo's scenes and groups are made of: flat sprites with soft drop shadows.</summary>
public static class SurloArt
{
    /// <summary>Draw order: background, shadows, obstacles, stars, trail, ball, effects.</summary>
    public const int ShadowOrder = 1,
        ObstacleOrder = 2,
        StarOrder = 4,
        TrailOrder = 5,
        BallOrder = 6,
        EffectOrder = 8;

    static readonly Vector2 ShadowOffset = new(0.12f, -0.16f);
    static readonly Color ShadowColor = new(0.05f, 0.04f, 0.12f, 0.22f);

    public static SpriteRenderer Sprite(Entity e, SpriteShape shape, Vector2 size, Color color, int order)
    {
        var s = e.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingOrder = order;
        s.CastShadows = false;
        s.ReceiveShadows = false;
        return s;
    }

    /// <summary>A dark shape that ends the game: a box (or a disc) sized by its scale, so pulses scale collider and look together.</summary>
    public static Entity Obstacle(
        Entity group,
        string name,
        bool round,
        Vector2 position,
        Vector2 size,
        float degrees = 0,
        Motion motion = default
    )
    {
        var e = new Entity(name, group);
        e.Transform.LocalPosition = new Vector3(position, 0);
        e.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        // Collider and sprite are one unit wide, so the scale alone sets the size: a disc of
        // radius 0.5 at scale 3 has radius 1.5.
        e.Transform.LocalScale = new Vector3(size, 1);
        e.AddComponent<Surlo_Entity>().entityType = EntityType.Obstacle;
        if (round)
            e.AddComponent<CircleCollider2D>().Radius = 0.5f;
        else
            e.AddComponent<BoxCollider2D>().Size = Vector2.One;
        // The player reacts in its trigger handler, so these colliders must be triggers to end the
        // game.
        foreach (var c in e.GetComponents<Collider2D>())
            c.IsTrigger = true;
        var shape = round ? SpriteShape.Circle : SpriteShape.Rectangle;
        var shadow = new Entity("Shadow", e);
        // Divided by the size because the parent's scale multiplies it again: for size (2, 4) the
        // local offset (0.06, −0.04) shows as (0.12, −0.16) before rotation.
        shadow.Transform.LocalPosition = new Vector3(ShadowOffset / size, 0.01f);
        Sprite(shadow, shape, Vector2.One, ShadowColor, ShadowOrder);
        Sprite(e, shape, Vector2.One, SurloTuning.ObstacleColor, ObstacleOrder);
        if (motion.Any)
        {
            var m = e.AddComponent<Surlo_ObstacleMovement>();
            m.scaleSizeValue = motion.Pulse;
            m.scaleChangeSpeedX = motion.PulseSpeed;
            // Both axes share one speed and their angles start equal, so width and height pulse in
            // step.
            m.scaleChangeSpeedY = motion.PulseSpeed;
            m.rotationSpeed = motion.Spin;
            m.sideMoveDistance = motion.Side;
            m.sideMoveSpeed = motion.SideSpeed;
            m.angleForSideMove = motion.SidePhase;
            m.upDownMoveDistance = motion.Bob;
            m.upDownMoveSpeed = motion.BobSpeed;
            m.angleForUpDownMove = motion.BobPhase;
        }
        return e;
    }

    /// <summary>A star in a wrapper of its own: collecting it destroys the wrapper, and nothing else of the group.</summary>
    public static Entity Star(Entity group, Vector2 position)
    {
        // The player destroys the parent of the item it touched; without this wrapper that would
        // be the whole group.
        var wrapper = new Entity("Star", group);
        wrapper.Transform.LocalPosition = new Vector3(position, 0);
        var item = new Entity("StarItem", wrapper);
        item.AddComponent<Surlo_Entity>().entityType = EntityType.ColorChangeItem;
        var c = item.AddComponent<CircleCollider2D>();
        c.Radius = 0.55f;
        c.IsTrigger = true;
        var glow = new Entity("Glow", item);
        // Order 3 puts the glow above the obstacles (2) and below the star itself (4).
        Sprite(glow, SpriteShape.Circle, new Vector2(1.5f), SurloTuning.StarGlow, StarOrder - 1);
        glow.AddComponent<SurloPulse>();
        var star = Sprite(item, SpriteShape.Polygon, Vector2.One, SurloTuning.StarColor, StarOrder);
        star.Outline.AddRange(StarOutline(0.62f, 0.27f));
        // The outline list was filled in place, so the version is raised to mark it as changed.
        star.OutlineVersion++;
        item.AddComponent<SurloSpin>().degreesPerSecond = 60;
        return wrapper;
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static IEnumerable<Vector2> StarOutline(float outer, float inner)
    {
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Steps of 36° starting at 90°: point 0 is an outer tip straight up, point 1 an inner
            // notch at 126°.
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            yield return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }
}

/// <summary>Turns its entity steadily about Z (a star's slow spin).</summary>
public sealed class SurloSpin : Component
{
    /// <summary>
    /// At 60 a full turn takes six seconds, whatever the frame rate.
    /// </summary>
    public float degreesPerSecond = 60;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, degreesPerSecond * Time.DeltaTime), inWorldSpace: true);
}

/// <summary>Breathes its scale a little (a star's glow).</summary>
public sealed class SurloPulse : Component
{
    /// <summary>
    /// A share of the starting scale: 0.12 swings between 0.88 and 1.12 of it.
    /// </summary>
    public float amount = 0.12f;
    public float speed = 4f;
    float phase;
    Vector3 baseScale;

    protected override void OnStart()
    {
        baseScale = Transform.LocalScale;
        // Starting from the world height lets glows at different heights breathe out of step.
        phase = Transform.Position.Y;
    }

    protected override void OnUpdate()
    {
        phase += Time.DeltaTime * speed;
        Transform.LocalScale = baseScale * (1 + amount * MathF.Sin(phase));
    }
}
