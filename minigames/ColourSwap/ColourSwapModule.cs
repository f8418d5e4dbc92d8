using Tellimo.Engine;

namespace Tellimo.ColourSwap;

/// <summary>The runner's entry point for the hub: registers its one scene. It stands alone: no session, no reports.</summary>
public static class ColourSwapModule
{
    public const string SceneName = "ColourSwap";

    public static void Register() => SceneCatalog.Register(SceneName, world => ColourSwapScene.Build(world));
}
