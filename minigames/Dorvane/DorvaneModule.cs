namespace Tellimo.Dorvane;

/// <summary>The game's entry point for the hub: registers its scene.</summary>
public static class DorvaneModule
{
    public const string SceneName = "Dorvane";

    public static void Register() => DorvaneShell.RegisterScene(SceneName, DorvaneScene.Build);
}
