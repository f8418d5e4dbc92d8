namespace Tellimo.Prismo;

/// <summary>Registers Prismo's scene with the hub, under its own name and under the catalog name it is served as.</summary>
public static class PrismoModule
{
    public const string SceneName = "Prismo";

    /// <summary>The hub's game list knows this game as Fennick.</summary>
    public const string CatalogSceneName = "Fennick";

    public static void Register()
    {
        PrismoShell.RegisterScene(SceneName, PrismoScene.Build);
        PrismoShell.RegisterScene(CatalogSceneName, PrismoScene.Build);
    }
}
