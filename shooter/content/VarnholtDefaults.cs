/*
 * Holds the fixed tables that Create gathers into one GlobalSettings, and which other code also
 * reads directly. The template builder walks Agents by index and gives entry i the look i modulo
 * the number of looks, while the icons here name looks 0, 1 and 2 outright. Reordering the agents
 * therefore parts an icon's colour from its model's jacket unless both move together. The training
 * agent is matched by its ID instead, so its position does not matter to its look.
 */
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content;

/// <summary>The shooter's authored settings: catalogs, regions and default options, in one table each.</summary>
public static class VarnholtDefaults
{
    /// <summary>
    /// Scene registration and the Maps table both use these two constants, so a map choice and its
    /// registered scene meet at the same string. A path typed out separately in either place could
    /// drift from the other.
    /// </summary>
    public const string GameScenePath = "Assets/Games/Varnholt/Zentar/Scenes/Varnholt-GameScene.velmar";
    public const string TrainingScenePath = "Assets/Games/Varnholt/Zentar/Scenes/Varnholt-TrainingGrounds.velmar";

    /// <summary>
    /// Ranged entries read default, minimum, maximum: the frame rate starts at 60 and runs from 30
    /// to 240. Both volumes stop at 0.0001, so zero lies outside their range. The region's value
    /// must match a code in the Regions list made by Create, here "local".
    /// </summary>
    public static readonly OptionsValue[] Options =
    [
        OptionsValue.Ranged(RuntimeSettings.KEY_MUSIC_VOLUME, 0.7f, 0.0001f, 1),
        OptionsValue.Ranged(RuntimeSettings.KEY_EFFECTS_VOLUME, 1f, 0.0001f, 1),
        OptionsValue.Ranged(RuntimeSettings.KEY_SENSITIVITY, 1.5f, 0.1f, 5),
        OptionsValue.Ranged(RuntimeSettings.KEY_AIM_SENSITIVITY, 0.6f, 0.1f, 2),
        new(RuntimeSettings.KEY_WINDOWED, true),
        new(RuntimeSettings.KEY_VSYNC, true),
        new(RuntimeSettings.KEY_LIMIT_FPS, false),
        OptionsValue.Ranged(RuntimeSettings.KEY_TARGET_FPS, 60, 30, 240),
        new(RuntimeSettings.KEY_RESOLUTION, -1),
        new(RuntimeSettings.KEY_GRAPHICS_QUALITY, 2),
        new(RuntimeSettings.KEY_REGION, "local"),
    ];

    /// <summary>Entry 0 is the fallback for an unknown choice, so the training agent is never first.</summary>
    public static readonly AgentSetup[] Agents =
    [
        new(
            "Agent.Ranger",
            "Ranger",
            "Steady aim, light on her feet.",
            new AgentIcon(ShapeKind.Star, AgentRig.Looks[0].Jacket),
            NetworkTemplateId.FromName("Varnholt.Agent.Ranger"),
            AgentLooks.MenuModel("Agent.Ranger")
        ),
        new(
            "Agent.Warden",
            "Warden",
            "Heavy armour, slow to fall.",
            new AgentIcon(ShapeKind.Heart, AgentRig.Looks[1].Jacket),
            NetworkTemplateId.FromName("Varnholt.Agent.Warden"),
            AgentLooks.MenuModel("Agent.Warden")
        ),
        new(
            "Agent.Scout",
            "Scout",
            "Fast jetpack, thin shield.",
            new AgentIcon(ShapeKind.ChevronUp, AgentRig.Looks[2].Jacket),
            NetworkTemplateId.FromName("Varnholt.Agent.Scout"),
            AgentLooks.MenuModel("Agent.Scout")
        ),
        new(
            "Agent.Training",
            "Trainee",
            "The practice ground's stand-in.",
            new AgentIcon(ShapeKind.Circle, AgentRig.Training.Jacket),
            NetworkTemplateId.FromName("Varnholt.Agent.Training"),
            AgentLooks.MenuModel("Agent.Training"),
            Drawn: false
        ),
    ];

    /// <summary>
    /// The training map stays in the table although its flag keeps it out of map selection, so it
    /// still reaches MapSettings with its own scene path and limit of 8 players.
    /// </summary>
    public static readonly MapSetup[] Maps =
    [
        new("Zentar", GameScenePath, "Zentar", "A sunny island town of lanes, markets and beaches.", RecommendedPlayers: 8, MaxPlayers: 32),
        new(
            "Training",
            TrainingScenePath,
            "Training grounds",
            "Targets and time to learn.",
            RecommendedPlayers: 1,
            MaxPlayers: 8,
            ShowInMapSelection: false
        ),
    ];

    /// <summary>
    /// Each call makes new settings objects but hands them the same static arrays, so a change to
    /// an array's element would show through the tables too. The touch variable is read at each
    /// call and must be exactly "1"; unset or "true" leaves touch simulation off.
    /// </summary>
    public static GlobalSettings Create() =>
        new()
        {
            SimulateLocalRoom = true,
            // The touch controls on the desktop, with the mouse as a finger.
            SimulateMobileInput = Environment.GetEnvironmentVariable("TELLIMO_TOUCH") == "1",
            Agent = new AgentSettings(Agents),
            Map = new MapSettings(Maps),
            Network = new NetworkSettings
            {
                Regions = [new RegionInfo("Local", "local")],
                QueueName = "default",
                ApplicationId = "varnholt-local",
                AppVersion = ApplicationSettings.AppVersion,
                Moderators = ApplicationSettings.Moderators,
            },
            DefaultOptions = new OptionsData(Options),
        };
}
