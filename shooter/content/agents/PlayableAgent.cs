using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The agent a player drives: a character of the line-up on the character controller, with its jetpack, the
/// platform rider and the starting kit of bare hands, a sidearm, a rifle and grenades.
/// </summary>
public static class PlayableAgent
{
    /// <summary>At this mass an idle jetpack sinks at about 6.7 m/s and full thrust climbs at about 13.</summary>
    public const float BodyMass = 1.5f;

    /// <summary>How far a player's interest reaches: all round the agent, and farther out ahead of it.</summary>
    public static class InterestTuning
    {
        /// <summary>Everything this near is sent, whichever way the player looks.</summary>
        public const float NearRadius = 60;

        /// <summary>Ahead, a widening wedge, about as wide as the camera sees.</summary>
        public const float AheadLength = 200;

        public static readonly Vector2 AheadStartSize = new(40, 30);
        public static readonly Vector2 AheadEndSize = new(400, 80);
    }

    public static NetworkTemplateId Id(AgentLook look) => NetworkTemplateId.FromName("PlayableAgent" + look.Name);

    public static Template Build(AgentLook look, NetworkTemplateId[] startingWeapons, Action<Entity>? extend = null) =>
        AgentTemplates.Agent(
            look,
            root =>
            {
                var kcc = AgentController.Build(root);
                var environment = AgentEnvironmentProcessor.Replace(kcc);
                // Heavier gravity both ways and a little air drag: a jump tops out near 1.2 m, and a long fall
                // keeps speeding up until it hurts.
                environment.UpGravityMultiplier = 2;
                environment.DownGravityMultiplier = 2;
                environment.DynamicAirFriction = 0.5f;
                root.GetComponent<Rigidbody>()!.Mass = BodyMass;
                var flight = root.AddComponent<JetpackKCCProcessor>();
                kcc.Settings.Processors = [flight, .. kcc.Settings.Processors ?? []];
                var pack = root.AddComponent<Jetpack>();
                pack.InitialFuel = pack.MaxFuel = 100;
                root.AddComponent<AgentInput>();
                root.AddComponent<AgentSenses>();
                AgentEffects.Add(root);
                AgentEffects.Jetpack(root, pack);
                var weapons = root.AddComponent<Weapons>();
                weapons.InitialWeapons = startingWeapons;
                weapons.AvailableWeaponPrefabs = SelectableGuns();
                var interactions = root.AddComponent<Interactions>();
                interactions.InteractionMask = ObjectLayerMask.Interaction;
                interactions.InteractionDistance = 6;
                interactions.ItemDropTime = 1;
                AddInterest(root);
                var agent = root.AddComponent<Agent>();
                agent.HitMask = ObjectLayerMask.Shot;
                // Far enough down to see the ground at one's feet, a grenade lying there or a ledge before dropping off it.
                agent.MaxPitch = 75;
                agent.MinFallDamageVelocity = 12;
                agent.MaxFallDamageVelocity = 25;
                agent.AvailableWeaponPrefabs = weapons.AvailableWeaponPrefabs;
                agent.BotWeaponPrefabs = weapons.AvailableWeaponPrefabs;
                agent.HealthPickupPrefab = PickupTemplates.HealthId;
                extend?.Invoke(root);
            },
            character: true
        );

    /// <summary>
    /// The agent's interest view: what lies around the player, and farther out what lies ahead; and the areas others
    /// receive when they see this agent or stand in its line of fire. Out of interest, a client hides the agent.
    /// </summary>
    static void AddInterest(Entity root)
    {
        var near = root.AddComponent<InterestSphere>();
        near.Radius = InterestTuning.NearRadius;
        var ahead = root.AddComponent<InterestCone>();
        ahead.Length = InterestTuning.AheadLength;
        ahead.StartSize = InterestTuning.AheadStartSize;
        ahead.EndSize = InterestTuning.AheadEndSize;
        root.AddComponent<InterestVisibility>();
        var around = root.AddComponent<InterestSphere>();
        around.Radius = 4;
        var look = root.AddComponent<AgentInterestProvider>();
        look.Shapes.Add(around);
        var shoot = root.AddComponent<AgentInterestProvider>();
        shoot.Shapes.Add(around);
        var view = root.AddComponent<AgentInterestView>();
        view.Shapes.Add(near);
        view.Shapes.Add(ahead);
        view.LookInterest.Provider = look;
        view.ShootInterest.Provider = shoot;
        view.ShootInterest.Duration = 2;
        view.ShootInterest.MinViewDistance = 0;
        view.ShootInterest.MaxViewDistance = 200;
    }

    /// <summary>The guns a player may choose in gun selection: every primary of the catalog, all in slot 2.</summary>
    public static NetworkTemplateId[] SelectableGuns() =>
        GunCatalog.Guns.Where(g => g.Slot == 2).Select(g => AgentTemplates.GunId(g.Kind)).ToArray();

    /// <summary>The default kit: bare hands, the first sidearm and rifle of the catalog, and one grenade of each kind.</summary>
    public static NetworkTemplateId[] DefaultKit() =>
        [
            AgentTemplates.HandsId,
            AgentTemplates.GunId(GunCatalog.Guns.First(g => g.Slot == 1).Kind),
            AgentTemplates.GunId(GunCatalog.Guns.First(g => g.Slot == 2).Kind),
            AgentTemplates.GrenadeId(GrenadeKind.Frag),
            AgentTemplates.GrenadeId(GrenadeKind.Flashbang),
            AgentTemplates.GrenadeId(GrenadeKind.Smoke),
        ];

    /// <summary>Every template a single-player agent session needs: the agent's content and a playable agent of each look.</summary>
    public static Dictionary<NetworkTemplateId, Template> Templates()
    {
        var all = AgentTemplates.All();
        var kit = DefaultKit();
        foreach (var look in AgentRig.Looks)
            all[Id(look)] = Build(look, kit);
        return all;
    }
}
