using Tellimo.Engine;

namespace Tellimo.Platform.Tests;

/// <summary>
/// Puts a stand-in in place of a catalog scene for one test and puts the real one back on dispose. The catalog is
/// process-wide: a stand-in left behind is what every later test of the run loads under that name.
/// </summary>
sealed class SceneStandIn : IDisposable
{
    readonly string name;
    readonly SceneDefinition? previous;

    public SceneStandIn(string name, Action<World> build)
    {
        this.name = name;
        previous = SceneCatalog.Find(name) is { } found && found.Name == name ? found : null;
        SceneCatalog.Register(name, build);
    }

    public void Dispose()
    {
        SceneCatalog.Unregister(name);
        if (previous is not null)
            SceneCatalog.Register(previous);
    }
}
