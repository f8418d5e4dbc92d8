/*
 * Builds the templates for dropped weapons, the static pickups and the spawner pad, and files them
 * by id in a dictionary the caller owns. Static pickups all go through Base, which lays out the
 * shared entity and returns its pickup component; Health and WeaponItem then set what differs,
 * while Item takes it as it is. The spawner and the loot box lists refer to pickups by id alone,
 * so they depend on AddAll having filed a template under each of those ids. Gun pickups follow
 * GunCatalog, so a gun added there gains its pickup and its place in the boxes without a change
 * here.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Modules.Outline;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The things that lie about: a dropped weapon's crate-less carrier, and the health, shield, ammunition, fuel and
/// weapon pickups that loot boxes and spawners put out.
/// </summary>
public static class PickupTemplates
{
    /// <summary>
    /// Shared by the spawner pad and everything Base builds, so a change to it shows on all of
    /// them.
    /// </summary>
    static readonly Material Lit = new(ShaderKind.Lit) { Name = "pickup" };

    /// <summary>
    /// Each id comes from the same string its builder gives Template.Build, so a rename has to
    /// touch both places.
    /// </summary>
    public static readonly NetworkTemplateId DroppedWeaponId = NetworkTemplateId.FromName("DroppedWeapon");
    public static readonly NetworkTemplateId HealthId = NetworkTemplateId.FromName("PickupHealth");
    public static readonly NetworkTemplateId ShieldId = NetworkTemplateId.FromName("PickupShield");
    public static readonly NetworkTemplateId AmmoId = NetworkTemplateId.FromName("PickupAmmo");
    public static readonly NetworkTemplateId FuelId = NetworkTemplateId.FromName("PickupFuel");

    public static readonly NetworkTemplateId SpawnerId = NetworkTemplateId.FromName("PickupSpawner");

    /// <summary>
    /// The enum member's name is part of the id: Rifle gives "PickupGunRifle". Renaming a member
    /// therefore changes the id, and WeaponItem must go on composing the same string.
    /// </summary>
    public static NetworkTemplateId WeaponPickupId(GunKind kind) => NetworkTemplateId.FromName("PickupGun" + kind);

    /// <summary>
    /// Entries are assigned, not added, so an id already in the dictionary is replaced without an
    /// exception.
    /// </summary>
    public static void AddAll(Dictionary<NetworkTemplateId, Template> all)
    {
        all[DroppedWeaponId] = DroppedWeapon();
        all[HealthId] = Health(shield: false);
        all[ShieldId] = Health(shield: true);
        all[AmmoId] = Item<AmmoPickup>("PickupAmmo", GearModels.AmmoPickup(), "Ammunition", "Rounds for the sidearm");
        all[FuelId] = Item<FuelPickup>("PickupFuel", GearModels.FuelPickup(), "Jetpack fuel", "Refills the tank");
        // The key holds the kind only: if two catalog entries shared a kind, the later one would
        // win.
        foreach (var spec in GunCatalog.Guns)
            all[WeaponPickupId(spec.Kind)] = WeaponItem(spec);
        all[SpawnerId] = Spawner();
    }

    /// <summary>A spot that keeps fuel or ammunition on offer, refilled half a minute after it is taken.</summary>
    static Template Spawner() =>
        Template.Build(
            "PickupSpawner",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var pad = new Entity("Pad", root).AddComponent<MeshRenderer>();
                pad.Mesh = new MeshBuilder()
                    .Color(AgentPalette.Steel)
                    .AddCylinder(new Vector3(0, 0.02f, 0), 0.5f, 0.04f, 16)
                    .Build("spawner pad");
                pad.Material = Lit;
                var spawner = root.AddComponent<PickupSpawner>();
                // Ids, not templates: both must be filed by AddAll before the spawner can put
                // anything out.
                spawner.PickupPrefabs = [FuelId, AmmoId];
                spawner.RefillTime = 30;
            }
        );

    /// <summary>What a loot box puts at each of its three points: a weapon, then health or shield, then ammunition or fuel.</summary>
    public static PickupPoint[] BoxContents(Transform[] points) =>
        [
            new()
            {
                // The array needs at least three points, as a shorter one throws here or just
                // below; any past the third are ignored. Guns in slot 1 pass 1 and the rest pass
                // 2, and ToArray fixes the list at the time of the call.
                Transform = points[0],
                Pickups = GunCatalog.Guns.Select(g => new PickupData(WeaponPickupId(g.Kind), g.Slot == 1 ? 1 : 2)).ToArray(),
            },
            new() { Transform = points[1], Pickups = [new(HealthId, 3), new(ShieldId, 1)] },
            new() { Transform = points[2], Pickups = [new(AmmoId, 1), new(FuelId, 1)] },
        ];

    /// <summary>A dropped weapon lies in a small physical body the interaction search finds; the weapon rides inside it.</summary>
    static Template DroppedWeapon() =>
        Template.Build(
            "DroppedWeapon",
            root =>
            {
                root.AddComponent<NetworkObject>();
                // The player's Interactions component searches with the Interaction mask, so on
                // another layer the weapon could not be picked up.
                root.Layer = ObjectLayer.Interaction;
                var body = root.AddComponent<Rigidbody>();
                body.Mass = 3;
                body.Drag = 0.5f;
                body.AngularDrag = 2;
                // Longest along Z, the way a gun lies. It is one fixed box, whichever weapon is
                // carried.
                root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.9f);
                root.AddComponent<NetworkRigidbody>();
                root.AddComponent<DynamicPickup>().DespawnTime = 60;
                // The weapon it carries changes, so its renderers are gathered again each frame.
                var outline = root.AddComponent<OutlineBehaviour>();
                outline.Settings.Color = AgentPalette.PickupOutline;
                outline.Settings.Width = 3;
                outline.Settings.Intensity = 3;
                outline.Settings.UpdateMode = EOutlineUpdateMode.Children;
            }
        );

    /// <summary>
    /// One builder serves both pickups; the flag picks name, mesh, texts and action together.
    /// AddAll has to pair false with HealthId and true with ShieldId.
    /// </summary>
    static Template Health(bool shield) =>
        Template.Build(
            shield ? "PickupShield" : "PickupHealth",
            root =>
            {
                var pickup = Base<HealthPickup>(
                    root,
                    GearModels.HealthPickup(shield),
                    shield ? "Shield cell" : "Medkit",
                    shield ? "+25 shield" : "+25 health"
                );
                pickup.ActionType = shield ? EHitAction.Shield : EHitAction.Heal;
                // The descriptions above spell this number out, so change them along with it.
                pickup.Amount = 25;
                // Base has already set Visuals, hence the null-forgiving mark. Only the child
                // turns; the root with its collider stays still.
                pickup.RotatingVisual = pickup.Visuals!.Transform;
            }
        );

    /// <summary>
    /// For pickups that need nothing beyond Base: other settings keep the defaults of T. The caller
    /// makes the mesh beforehand and the lambda captures it.
    /// </summary>
    static Template Item<T>(string name, Mesh mesh, string title, string description)
        where T : StaticPickup, new() => Template.Build(name, root => Base<T>(root, mesh, title, description));

    static Template WeaponItem(GunSpec spec) =>
        Template.Build(
            "PickupGun" + spec.Kind,
            root =>
            {
                var pickup = Base<WeaponPickup>(root, GearModels.Gun(spec.Kind).Mesh, spec.DisplayName, "");
                // Names the weapon's own template by id; it is not one of those AddAll files.
                pickup.WeaponPrefab = AgentTemplates.GunId(spec.Kind);
                // Lowers the gun from the 0.25 that Base sets to 0.15. This has to come after
                // Base, which would otherwise overwrite it.
                pickup.Visuals!.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
            }
        );

    /// <summary>
    /// Gives the root everything a static pickup shares and returns the component, so that the
    /// caller can finish it while the template is still being built.
    /// </summary>
    static T Base<T>(Entity root, Mesh mesh, string title, string description)
        where T : StaticPickup, new()
    {
        root.AddComponent<NetworkObject>();
        var visuals = new Entity("Visuals", root);
        visuals.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var renderer = visuals.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit;
        // On the root, so that a trigger pickup hears the agents that walk into it.
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.7f, 0.6f, 0.7f);
        // Half the box's height of 0.6, so it reaches from the root's origin up to 0.6 instead of
        // sinking into the ground.
        box.Center = new Vector3(0, 0.3f, 0);
        // Sits on the root and not under Visuals, so switching the visuals off does not silence
        // it.
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = AgentSounds.Pickup;
        sound.SpatialBlend = 1;
        var pickup = root.AddComponent<T>();
        pickup.Visuals = visuals;
        pickup.ConsumeSound = sound;
        pickup.InteractionNameText = title;
        pickup.InteractionDescriptionText = description;
        pickup.StartBehaviour = StaticPickup.EBehaviour.Interaction;
        // The same transform as the visuals, so WeaponItem's lower gun brings its HUD point down
        // too.
        pickup.HudPosition = visuals.Transform;
        return pickup;
    }
}
