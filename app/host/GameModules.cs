/*
 * Calls the static Register method of the game modules, the showcase and the shooter's scenes, one
 * after another. HubStartup.RegisterScenes runs it after the harness, boot and matchmaking scenes.
 * Hub.Run needs that done before it checks --scene against the catalog, and HubStartup.Install
 * repeats it, so a Register added here must tolerate a second call.
 */
namespace Tellimo.App.Host;

/// <summary>The casual games this hub carries: each registers its scene with the common shell around it.</summary>
public static class GameModules
{
    public static void RegisterAll()
    {
        Tellimo.Surlo.SurloModule.Register();
        Tellimo.Dorvane.DorvaneModule.Register();
        Tellimo.Halvex.HalvexModule.Register();
        Tellimo.Burrowin.BurrowinModule.Register();
        Tellimo.Prismo.PrismoModule.Register();
        Tellimo.Stellune.StelluneModule.Register();
        Tellimo.ColourSwap.ColourSwapModule.Register();
        Tellimo.Corvina.CorvinaModule.Register();
        Tellimo.App.Showcase.ModulesShowcase.Register();
        Tellimo.Shooter.Match.IslandScene.Register();
        Tellimo.Shooter.Content.AirdropScene.Register();
        Tellimo.Shooter.Controller.Course.ControllerCourse.Register();
        Tellimo.Shooter.ShooterModule.Register();
        Tellimo.Shooter.Content.Agents.ArmoryScene.Register();
        Tellimo.Shooter.UI.TouchControlsScene.Register();
        Tellimo.Shooter.Content.Agents.AgentScene.Register();
        Tellimo.Shooter.UI.Hud.Demo.HudScene.Register();
        Tellimo.Shooter.Content.Podium.PodiumScene.Register();
    }
}
