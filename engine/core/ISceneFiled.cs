namespace Tellimo.Engine;

/// <summary>A component that files itself with its scene's services (physics) and must move with its entity.</summary>
internal interface ISceneFiled
{
    /// <summary>Leaves the scene it was filed with and files itself with its entity's current scene.</summary>
    void Refile();
}
