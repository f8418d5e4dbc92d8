/*
 * Builds the two prefabs the game spawns, a dune chunk and the glider, and registers them under
 * the content keys that StelluneContent spawns by. StelluneScene.Build calls Register before it
 * creates anything else, so the keys are filled by the time a spawn can ask for them. The dune is
 * one entity whose generator is handed the renderer and collider beside it. The glider is a tree:
 * physics and scripts sit on the root, visuals on child entities, and the references between them
 * are wired last, once every part exists. Mesh and Burst are the shared helpers for drawn parts
 * and particle systems.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>The glider and the dune chunk, as templates the content system makes copies of.</summary>
public static class StelluneTemplates
{
    public const int GroundLayer = 8;
    public const int GliderLayer = 9;

    /// <summary>
    /// The start cliff's own layer: the glider collides with it, but its ground probe and grounded test, which see
    /// only <see cref="GroundLayer"/>, do not take the wall for a slope to push along.
    /// </summary>
    public const int CliffLayer = 10;

    /// <summary>Registers both templates under their content addresses (again on every scene load: it is cheap).</summary>
    public static void Register()
    {
        Layers.SetName(GroundLayer, "Ground");
        Layers.SetName(GliderLayer, "Glider");
        Layers.SetName(CliffLayer, "Cliff");
        // Ship() and Dune() run as arguments here, so each call builds new templates and registers
        // them under the same two keys.
        Resources.Register(StelluneContent.ShipKey, Ship());
        Resources.Register(StelluneContent.DuneKey, Dune());
    }

    /// <summary>
    /// No mesh or edge points are set here. The generator gets the renderer and the collider of its
    /// own entity, so drawn sand and solid ground belong to the same chunk.
    /// </summary>
    public static Template Dune() =>
        Template.Build(
            "DuneChunk",
            root =>
            {
                root.Tag = "Ground";
                root.Layer = GroundLayer;
                var renderer = root.AddComponent<MeshRenderer>();
                renderer.Material = StelluneArt.Flat();
                renderer.CastShadows = false;
                renderer.ReceiveShadows = false;
                var edge = root.AddComponent<EdgeCollider2D>();
                // The glider's circle also has zero friction and bounce, so contact neither brakes
                // it along the slope nor throws it back off.
                edge.Friction = 0;
                edge.Bounciness = 0;
                var generator = root.AddComponent<ZQ_DuneGeneratorDynamic>();
                generator.duneConfigSO = StelluneTuning.DuneConfig();
                generator.spriteShapeRenderer = renderer;
                generator.edgeCollider = edge;
            }
        );

    /// <summary>
    /// Children are built first and scripts wired at the end. Body and thruster are separate
    /// children of the root so that each can take its own angle, while trails and dust hang from
    /// the root and follow neither rotation.
    /// </summary>
    public static Template Ship() =>
        Template.Build(
            "Glider",
            root =>
            {
                root.Layer = GliderLayer;
                root.Tag = "Player";
                root.Transform.Position = new Vector3(StelluneTuning.SpawnPoint, StelluneArt.GliderZ);
                var body = root.AddComponent<Rigidbody2D>();
                body.Mass = 10;
                body.GravityScale = 3;
                // Physics must not spin the root, because every child would turn with it. Visible
                // turning is left to the ShipBody and Thruster transforms handed to the movement
                // script below.
                body.FreezeRotation = true;
                // An edge collider has no thickness, so a fast glider tested only at the end of
                // each step could pass through the sand. Continuous detection checks the path
                // between steps.
                body.CollisionDetection = CollisionDetectionMode2D.Continuous;
                var circle = root.AddComponent<CircleCollider2D>();
                circle.Radius = StelluneTuning.GliderRadius;
                circle.Friction = 0;
                circle.Bounciness = 0;

                var flat = StelluneArt.Flat();
                var glow = StelluneArt.Glow();

                // The body turns; its nose lies along local -y, so the rest angle of 90 flies it along +x.
                var shipBody = new Entity("ShipBody", root);
                // Turning the nose direction (0, -1) by 90 degrees counter-clockwise gives (1, 0),
                // which is +x.
                shipBody.Transform.LocalEulerAngles = new Vector3(0, 0, StelluneTuning.RestAngle);
                var hull = new Entity("DefaultBody", shipBody);
                hull.Transform.LocalScale = new Vector3(1.25f);
                Mesh(hull, StelluneArt.Hull(), flat);

                var broken = new Entity("BrokenBody", shipBody);
                // Matches the hull's scale, so the glider keeps its size when Die swaps one body
                // for the other.
                broken.Transform.LocalScale = new Vector3(1.25f);
                var shards = StelluneArt.Shards();
                var pieces = new Transform[shards.Length];
                for (var i = 0; i < shards.Length; i++)
                {
                    var piece = new Entity("Shard" + i, broken);
                    Mesh(piece, shards[i], flat);
                    pieces[i] = piece.Transform;
                }
                // Starts in the state ResetPlayerState restores: hull shown, shards hidden. Die
                // reverses both.
                broken.SetActive(false);

                var wreck = new Entity("Wreck", root);
                var animation = wreck.AddComponent<ShipWreckAnimation>();
                animation.pieces = pieces;
                // The six numbers are min and max pairs in the order size, speed, lifetime. Sparks
                // are therefore 0.06 to 0.16 in size, 4 to 11 in speed and 0.5 to 1.0 in lifetime.
                animation.sparks = Burst(
                    wreck,
                    "Sparks",
                    StellunePalette.Flame,
                    StellunePalette.Accent,
                    0.06f,
                    0.16f,
                    4,
                    11,
                    0.5f,
                    1.0f,
                    true
                );
                animation.smoke = Burst(
                    wreck,
                    "Smoke",
                    StellunePalette.Scorch.WithAlpha(0.8f),
                    StellunePalette.HullShade.WithAlpha(0.5f),
                    0.4f,
                    0.9f,
                    0.6f,
                    2.2f,
                    0.9f,
                    1.6f,
                    false
                );
                // A negative modifier reverses gravity for the smoke, so it drifts upwards; the
                // landing dust below has a positive one and falls.
                animation.smoke.GravityModifier = -0.15f;
                // Sparks and smoke are children of this entity and go inactive with it. Die
                // activates it before calling Play. The shards live under ShipBody instead, so
                // they are switched separately.
                wreck.SetActive(false);

                // The thruster turns to the direction of travel (world angle); its flame points back along local -x.
                var thruster = new Entity("Thruster", root);
                var nozzle = new Entity("Flame", thruster);
                nozzle.Transform.LocalPosition = new Vector3(-0.55f, 0, 0.01f);
                Mesh(nozzle, StelluneArt.Flame(), glow);
                var flame = root.AddComponent<ThrusterFlame>();
                flame.flame = nozzle.Transform;

                // Three landing looks, each a trail of its own colour; great and perfect add a sparkle.
                var effects = new Entity[3];
                var trails = new List<TrailRenderer>();
                // The index is a contract with ZQ_PlayerEffects.Show: 0 ordinary, 1 great, 2
                // perfect. It also picks the trail colour, so the palette needs at least three
                // entries in that order.
                for (var i = 0; i < 3; i++)
                {
                    var effect = new Entity(
                        i switch
                        {
                            0 => "EffectNormal",
                            1 => "EffectGreat",
                            _ => "EffectPerfect",
                        },
                        root
                    );
                    effect.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
                    var trail = effect.AddComponent<TrailRenderer>();
                    var c = StellunePalette.Trails[i];
                    trail.Time = i == 0 ? 0.45f : 0.7f;
                    trail.StartWidth = i == 0 ? 0.38f : 0.55f;
                    trail.EndWidth = 0;
                    trail.MinVertexDistance = 0.25f;
                    // Opacity falls from 0.85 through 0.4 to 0 as the width also shrinks to 0, so
                    // the tail has no hard end.
                    trail.Colors = new ColorGradient((0, c.WithAlpha(0.85f)), (0.5f, c.WithAlpha(0.4f)), (1, c.WithAlpha(0)));
                    trail.Material = StelluneArt.Soft();
                    trail.CastShadows = false;
                    trails.Add(trail);
                    // These emit continuously, perfect at twice the rate of great. What limits
                    // them is Show, which keeps only the chosen effect's entity active.
                    if (i > 0)
                    {
                        var sparkle = effect.AddComponent<ParticleSystem>();
                        sparkle.EmissionRate = i == 1 ? 24 : 48;
                        sparkle.StartLifetime = new FloatRange(0.3f, 0.7f);
                        sparkle.StartSpeed = new FloatRange(0.3f, 1.4f);
                        sparkle.StartSize = new FloatRange(0.08f, 0.2f);
                        sparkle.StartColor = c;
                        sparkle.StartColorMax = Color.White;
                        sparkle.Shape = ParticleShape.Sphere;
                        sparkle.ShapeRadius = 0.3f;
                        sparkle.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
                        sparkle.Additive = true;
                    }
                    effects[i] = effect;
                }

                // Kept out of the effects array, so Show never switches it off. TrailOnLanding
                // emits 14 particles for an ordinary landing, 26 for great or better and none for
                // a fail.
                var dust = Burst(
                    root,
                    "LandingDust",
                    Color.Hex("#ffe0b0").WithAlpha(0.9f),
                    Color.Hex("#e59a6a").WithAlpha(0.7f),
                    0.18f,
                    0.42f,
                    1.5f,
                    5.5f,
                    0.35f,
                    0.8f,
                    false
                );
                dust.GravityModifier = 0.6f;

                // All five scripts are added before any is wired, because behaviour and score hold
                // references to each other.
                var behaviour = root.AddComponent<ZQ_PlayerBehaviour>();
                var score = root.AddComponent<ZQ_PlayerScoreManager>();
                var movement = root.AddComponent<ZQ_PlayerMovement>();
                var visual = root.AddComponent<ZQ_PlayerVisualController>();
                var playerEffects = root.AddComponent<ZQ_PlayerEffects>();

                movement.zqPlayerSettings = StelluneTuning.PlayerSettings();
                movement.shipBodyTran = shipBody.Transform;
                movement.thruster = thruster.Transform;
                movement.checklayer = LayerMask.Of(GroundLayer);
                // Set this late because the flame component is added before the movement script
                // exists.
                flame.movement = movement;

                score.failLandingVelocity = StelluneTuning.FailLandingVelocity;
                score.ZqPlayerBehaviour = behaviour;
                score.playerEffects = playerEffects;
                score.playerMovement = movement;
                score.playerVisual = visual;

                behaviour.scoreManager = score;
                behaviour.playerEffects = playerEffects;

                visual.defaultBody = hull;
                visual.brokenBody = broken;
                visual.deathAnimator = animation;

                playerEffects.efftects = effects;
                // Two separate lists over the same three trails. SetTrailsEnabled uses the first
                // to clear and disable them around a teleport; OnUpdate uses the second to set
                // Emitting from the glider's direction.
                playerEffects._trailRenderers = [.. trails];
                playerEffects.trailRenderer = [.. trails];
                playerEffects.landingDust = dust;
                // OnUpdate reads the horizontal velocity from this body; without it the trails
                // would never emit.
                playerEffects.body = body;
            }
        );

    static void Mesh(Entity e, Mesh mesh, Material material)
    {
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    /// <summary>A particle burst that plays only when told to emit.</summary>
    static ParticleSystem Burst(
        Entity parent,
        string name,
        Color start,
        Color end,
        float minSize,
        float maxSize,
        float minSpeed,
        float maxSpeed,
        float minLife,
        float maxLife,
        bool additive
    )
    {
        var e = new Entity(name, parent);
        var p = e.AddComponent<ParticleSystem>();
        p.EmissionRate = 0;
        p.Looping = true;
        p.StartLifetime = new FloatRange(minLife, maxLife);
        p.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        p.StartSize = new FloatRange(minSize, maxSize);
        p.StartColor = start;
        // Despite its name, end is the other limit of the starting colour, not a colour reached
        // with age. Fading comes from ColorOverLifetime.
        p.StartColorMax = end;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.25f;
        // Particles already emitted stay where they were born instead of being dragged along by
        // the moving glider.
        p.SimulationSpace = SimulationSpace.World;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        // Size shrinks to half over a particle's life: a smoke puff born at 0.9 is 0.675 at t =
        // 0.5 and 0.45 at the end.
        p.SizeOverLifetime = t => 1 - 0.5f * t;
        p.Additive = additive;
        // Ample for the dust: at 26 per landing, it would take eight landings within one 0.8
        // lifetime to reach the cap.
        p.MaxParticles = 200;
        return p;
    }
}
