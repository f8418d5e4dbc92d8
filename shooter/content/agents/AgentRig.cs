using System.Collections.Concurrent;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>How one character looks: the colours of its parts and what it wears on its head.</summary>
public sealed record AgentLook(
    string Name,
    Color Jacket,
    Color Trousers,
    Color Boots,
    Color Skin,
    Color Accent,
    AgentHeadgear Headgear,
    float Bulk
);

public enum AgentHeadgear
{
    None,
    Cap,
    Helmet,
    Beanie,
    Visor,
}

/// <summary>
/// The jointed body every agent shares: named bones from the hips out, a rigid low-poly part bound to each bone,
/// hitboxes by body region (head critical), and the holders where guns sit in the hand and on the back.
/// </summary>
public static class AgentRig
{
    /// <summary>
    /// The node between the agent and its skeleton that the whole body leans with (the jetpack tilts it in flight);
    /// the animator's root, the hips, hangs under it, and every other bone path is relative to the hips.
    /// </summary>
    public const string VisualsRoot = "Visuals";

    /// <summary>The hips as seen from the agent's root.</summary>
    public const string Hips = VisualsRoot + "/Hips";

    public const string RightHand = "Spine/Chest/RightShoulder/RightArm/RightForearm/RightHand";
    public const string LeftUpperArm = "Spine/Chest/LeftShoulder/LeftArm";
    public const string LeftForearm = LeftUpperArm + "/LeftForearm";
    public const string LeftHand = LeftForearm + "/LeftHand";
    public const string Head = "Spine/Chest/Neck/Head";
    public const string Chest = "Spine/Chest";
    public const string LeftFoot = "LeftThigh/LeftShin/LeftFoot";
    public const string RightFoot = "RightThigh/RightShin/RightFoot";
    public const float HipsHeight = 0.95f;

    /// <summary>A bone (a path relative to the hips, empty for the hips) as seen from the agent's root.</summary>
    public static string FromRoot(string bone) => bone.Length == 0 ? Hips : Hips + "/" + bone;

    public static readonly AgentLook[] Looks =
    [
        new("Rook", AgentPalette.Signal, AgentPalette.Navy, AgentPalette.Ink, AgentPalette.Skin, AgentPalette.Brass, AgentHeadgear.Cap, 1f),
        new(
            "Moss",
            AgentPalette.Olive,
            AgentPalette.Sand,
            AgentPalette.Wood,
            AgentPalette.SkinDark,
            AgentPalette.Gunmetal,
            AgentHeadgear.Helmet,
            1.12f
        ),
        new(
            "Wren",
            AgentPalette.Teal,
            AgentPalette.Plum,
            AgentPalette.Ink,
            AgentPalette.Skin,
            AgentPalette.Bone,
            AgentHeadgear.Visor,
            0.92f
        ),
    ];

    /// <summary>The practice dummy: straw-coloured, no headgear, a target painted on the chest.</summary>
    public static readonly AgentLook Training = new(
        "Training",
        AgentPalette.Sand,
        AgentPalette.Wood,
        AgentPalette.Wood,
        AgentPalette.Bone,
        AgentPalette.Medic,
        AgentHeadgear.None,
        1.05f
    );

    enum Region
    {
        Torso,
        Skin,
        Legs,
        Boots,
        Accent,
        Dark,
    }

    // Bone path, local position from its parent, and the part on it (size, centre from the joint, colour region).
    static readonly (string Path, Vector3 At, Vector3 Size, Vector3 Centre, Region Region)[] Bones =
    [
        ("", new(0, HipsHeight, 0), new(0.34f, 0.18f, 0.21f), new(0, 0, 0), Region.Legs),
        ("Spine", new(0, 0.08f, 0), new(0.34f, 0.28f, 0.22f), new(0, 0.14f, 0), Region.Torso),
        (Chest, new(0, 0.28f, 0), new(0.44f, 0.3f, 0.25f), new(0, 0.13f, 0), Region.Torso),
        ("Spine/Chest/Neck", new(0, 0.3f, 0), new(0.1f, 0.08f, 0.1f), new(0, 0.03f, 0), Region.Skin),
        ("Spine/Chest/Neck/Head", new(0, 0.07f, 0), new(0.23f, 0.25f, 0.24f), new(0, 0.13f, 0.01f), Region.Skin),
        ("Spine/Chest/LeftShoulder", new(-0.2f, 0.24f, 0), new(0.14f, 0.1f, 0.18f), new(-0.03f, 0, 0), Region.Accent),
        ("Spine/Chest/LeftShoulder/LeftArm", new(-0.07f, 0, 0), new(0.11f, 0.28f, 0.11f), new(0, -0.13f, 0), Region.Torso),
        ("Spine/Chest/LeftShoulder/LeftArm/LeftForearm", new(0, -0.28f, 0), new(0.095f, 0.26f, 0.095f), new(0, -0.12f, 0), Region.Skin),
        (LeftHand, new(0, -0.26f, 0), new(0.08f, 0.1f, 0.1f), new(0, -0.04f, 0), Region.Dark),
        ("Spine/Chest/RightShoulder", new(0.2f, 0.24f, 0), new(0.14f, 0.1f, 0.18f), new(0.03f, 0, 0), Region.Accent),
        ("Spine/Chest/RightShoulder/RightArm", new(0.07f, 0, 0), new(0.11f, 0.28f, 0.11f), new(0, -0.13f, 0), Region.Torso),
        ("Spine/Chest/RightShoulder/RightArm/RightForearm", new(0, -0.28f, 0), new(0.095f, 0.26f, 0.095f), new(0, -0.12f, 0), Region.Skin),
        (RightHand, new(0, -0.26f, 0), new(0.08f, 0.1f, 0.1f), new(0, -0.04f, 0), Region.Dark),
        ("LeftThigh", new(-0.1f, -0.07f, 0), new(0.15f, 0.42f, 0.16f), new(0, -0.2f, 0), Region.Legs),
        ("LeftThigh/LeftShin", new(0, -0.42f, 0), new(0.13f, 0.4f, 0.14f), new(0, -0.2f, 0), Region.Legs),
        (LeftFoot, new(0, -0.4f, 0), new(0.14f, 0.08f, 0.26f), new(0, -0.02f, 0.05f), Region.Boots),
        ("RightThigh", new(0.1f, -0.07f, 0), new(0.15f, 0.42f, 0.16f), new(0, -0.2f, 0), Region.Legs),
        ("RightThigh/RightShin", new(0, -0.42f, 0), new(0.13f, 0.4f, 0.14f), new(0, -0.2f, 0), Region.Legs),
        (RightFoot, new(0, -0.4f, 0), new(0.14f, 0.08f, 0.26f), new(0, -0.02f, 0.05f), Region.Boots),
    ];

    // Hitboxes by region: the head doubles and is critical, the body counts once, the limbs three quarters.
    static readonly (
        string Path,
        HitboxShape Shape,
        Vector3 Offset,
        float Radius,
        Vector3 Extents,
        float Multiplier,
        bool Critical
    )[] Hitboxes =
    [
        (Head, HitboxShape.Sphere, new(0, 0.13f, 0), 0.15f, default, 2f, true),
        (Chest, HitboxShape.Box, new(0, 0.13f, 0), 0, new(0.24f, 0.18f, 0.15f), 1f, false),
        ("Spine", HitboxShape.Box, new(0, 0.1f, 0), 0, new(0.2f, 0.16f, 0.13f), 1f, false),
        ("Spine/Chest/LeftShoulder/LeftArm", HitboxShape.Box, new(0, -0.25f, 0), 0, new(0.07f, 0.28f, 0.07f), 0.75f, false),
        ("Spine/Chest/RightShoulder/RightArm", HitboxShape.Box, new(0, -0.25f, 0), 0, new(0.07f, 0.28f, 0.07f), 0.75f, false),
        ("LeftThigh", HitboxShape.Box, new(0, -0.4f, 0), 0, new(0.09f, 0.42f, 0.09f), 0.75f, false),
        ("RightThigh", HitboxShape.Box, new(0, -0.4f, 0), 0, new(0.09f, 0.42f, 0.09f), 0.75f, false),
    ];

    /// <summary>
    /// The bones a dedicated server poses: each that carries a hitbox or holds the gun (the right hand, under whose
    /// grip the muzzle sits), and every joint above them. The shins, feet, left forearm and left hand are only ever
    /// seen, so nobody there needs them.
    /// </summary>
    public static readonly BoneMask ServerBones = ReadBones();

    static BoneMask ReadBones()
    {
        var mask = new BoneMask();
        foreach (var path in Hitboxes.Select(h => h.Path).Append(RightHand))
            for (var p = path; ; p = p[..Math.Max(0, p.LastIndexOf('/'))])
            {
                mask.Add(p);
                if (p.Length == 0)
                    break;
            }
        return mask;
    }

    static readonly Material Lit = new(ShaderKind.Lit) { Name = "agent" };

    static readonly Mesh Limb = new MeshBuilder().Color(Color.White).AddBox(Vector3.Zero, Vector3.One).Build("agent limb");

    static Color Colour(AgentLook look, Region region) =>
        region switch
        {
            Region.Torso => look.Jacket,
            Region.Skin => look.Skin,
            Region.Legs => look.Trousers,
            Region.Boots => look.Boots,
            Region.Accent => look.Accent,
            _ => AgentPalette.Ink,
        };

    /// <summary>
    /// Builds the body under <paramref name="root"/>, inside its visuals root, and returns its hips, the animator's
    /// root. A figure that is only looked at (the menu's, the podium's) takes no hits.
    /// </summary>
    public static Entity Build(Entity root, AgentLook look, bool hitboxes = true)
    {
        var visuals = new Entity(VisualsRoot, root);
        var hips = new Entity("Hips", visuals);
        foreach (var (path, at, size, centre, region) in Bones)
        {
            var joint = path.Length == 0 ? hips : new Entity(path[(path.LastIndexOf('/') + 1)..], ParentOf(hips, path));
            joint.Transform.LocalPosition = at;
            var bulk = region is Region.Torso or Region.Legs ? new Vector3(look.Bulk, 1, look.Bulk) : Vector3.One;
            // Every bone's part is the one white box, sized by its transform and coloured by its renderer: all agents'
            // limbs in view then draw as one instanced batch instead of a draw call each.
            var part = Part(joint, centre, Limb);
            part.Transform.LocalScale = size * bulk;
            part.GetComponent<MeshRenderer>()!.ColorOverride = Colour(look, region);
        }
        Dress(hips, look);
        if (!hitboxes)
            return hips;
        var hitRoot = root.AddComponent<HitboxRoot>();
        _ = hitRoot;
        foreach (var (path, shape, offset, radius, extents, multiplier, critical) in Hitboxes)
        {
            // The box is its bone's own: one on an entity of its own would be one more transform for a server to
            // read at every tick's recording.
            var box = hips.Find(path)!;
            var hitbox = box.AddComponent<Hitbox>();
            hitbox.Shape = shape;
            hitbox.Offset = offset;
            hitbox.Radius = radius;
            hitbox.Extents = extents;
            var part = box.AddComponent<BodyPart>();
            part.DamageMultiplier = multiplier;
            part.IsCritical = critical;
        }
        return hips;
    }

    /// <summary>What a look wears over the bones, built once per look so that agents who share it share the meshes.</summary>
    sealed record Outfit(Mesh Face, Mesh Belt, Mesh? Target);

    static readonly ConcurrentDictionary<AgentLook, Outfit> outfits = new();

    static void Dress(Entity hips, AgentLook look)
    {
        var outfit = outfits.GetOrAdd(look, Tailor);
        var head = hips.Find(Head)!;
        // The practice dummy wears its target on the chest instead of headgear.
        if (outfit.Target is { } target)
            Part(hips.Find(Chest)!, new Vector3(0, 0.14f, 0.13f), target, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Part(head, Vector3.Zero, outfit.Face);
        // A belt and a pack give every body a silhouette from behind.
        Part(hips, new Vector3(0, 0.06f, 0), outfit.Belt);
    }

    static Outfit Tailor(AgentLook look)
    {
        var face = new MeshBuilder()
            .Color(AgentPalette.Ink)
            .AddBox(new Vector3(-0.055f, 0.15f, 0.125f), new Vector3(0.04f, 0.035f, 0.01f))
            .AddBox(new Vector3(0.055f, 0.15f, 0.125f), new Vector3(0.04f, 0.035f, 0.01f))
            .Color(AgentPalette.Shade(look.Skin, 0.85f))
            .AddBox(new Vector3(0, 0.1f, 0.13f), new Vector3(0.04f, 0.05f, 0.03f));
        Mesh? target = null;
        switch (look.Headgear)
        {
            case AgentHeadgear.Cap:
                face.Color(look.Accent)
                    .AddBox(new Vector3(0, 0.27f, 0.0f), new Vector3(0.26f, 0.07f, 0.26f))
                    .AddBox(new Vector3(0, 0.245f, 0.16f), new Vector3(0.24f, 0.025f, 0.12f));
                break;
            case AgentHeadgear.Helmet:
                // A dome over the crown and a brim above the eyes: low enough to read as a helmet, high enough to
                // leave the face showing.
                face.Color(AgentPalette.Shade(look.Trousers, 0.8f))
                    .AddSphere(new Vector3(0, 0.27f, 0), 0.15f, 1, SphereKind.Ico)
                    .AddBox(new Vector3(0, 0.19f, 0.01f), new Vector3(0.3f, 0.03f, 0.3f));
                break;
            case AgentHeadgear.Visor:
                face.Color(AgentPalette.Shade(look.Jacket, 0.7f))
                    .AddBox(new Vector3(0, 0.26f, -0.01f), new Vector3(0.25f, 0.06f, 0.26f))
                    .Color(AgentPalette.Shield)
                    .AddBox(new Vector3(0, 0.16f, 0.13f), new Vector3(0.24f, 0.06f, 0.02f));
                break;
            case AgentHeadgear.Beanie:
                face.Color(look.Accent).AddBox(new Vector3(0, 0.26f, 0), new Vector3(0.25f, 0.1f, 0.25f));
                break;
            case AgentHeadgear.None:
                target = new MeshBuilder()
                    .Color(AgentPalette.Bone)
                    .AddCylinder(Vector3.Zero, 0.12f, 0.01f, 12)
                    .Color(AgentPalette.Medic)
                    .AddCylinder(new Vector3(0, 0.006f, 0), 0.075f, 0.01f, 12)
                    .Color(AgentPalette.Bone)
                    .AddCylinder(new Vector3(0, 0.012f, 0), 0.035f, 0.01f, 10)
                    .Build("target rings");
                break;
        }
        var belt = new MeshBuilder()
            .Color(AgentPalette.Ink)
            .AddBox(Vector3.Zero, new Vector3(0.36f * look.Bulk, 0.05f, 0.23f * look.Bulk))
            .Color(AgentPalette.Brass)
            .AddBox(new Vector3(0, 0, 0.12f * look.Bulk), new Vector3(0.06f, 0.04f, 0.01f))
            .Build("belt");
        return new Outfit(face.Build(look.Name + " face"), belt, target);
    }

    static Entity Part(Entity joint, Vector3 centre, Mesh mesh, Quaternion? rotation = null)
    {
        var part = new Entity("Part", joint);
        part.Transform.LocalPosition = centre;
        if (rotation is { } r)
            part.Transform.LocalRotation = r;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit;
        return part;
    }

    static Entity ParentOf(Entity hips, string path) => path.Contains('/') ? hips.Find(path[..path.LastIndexOf('/')])! : hips;

    /// <summary>All bone paths, for building clips against.</summary>
    public static IEnumerable<string> BonePaths => Bones.Select(b => b.Path);
}
