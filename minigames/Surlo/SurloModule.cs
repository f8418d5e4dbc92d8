using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Registers Surlo's scene with the hub.</summary>
public static class SurloModule
{
    public const string GameName = "Surlo";
    public const string SceneName = GameName + "-Scene";

    public static void Register() => SceneCatalog.Register(SceneName, world => SurloShell.BuildScene(world));
}
