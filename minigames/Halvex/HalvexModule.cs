namespace Tellimo.Halvex;

/// <summary>Registers Halvex's scene with the hub.</summary>
public static class HalvexModule
{
    public const string SceneName = "Halvex";

    public static void Register() => HalvexShell.RegisterScene(SceneName, HalvexScene.Build);
}
