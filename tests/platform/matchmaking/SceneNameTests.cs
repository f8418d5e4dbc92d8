using Tellimo.Engine;
using Tellimo.SDK.MatchMaking;

namespace Tellimo.Platform.Tests.MatchMaking;

public class SceneNameTests
{
    [Theory]
    [InlineData("Prismo", "Fennick-Scene", "Fennick-Scene")]
    [InlineData("Surlo", "Fennick-Scene", "Surlo-Scene")]
    // The catalog keeps its scenes for the whole run, so no case registers a name another case expects to be missing.
    public void A_game_loads_whichever_of_its_names_is_registered(string sceneName, string registered, string loaded)
    {
        using var host = new EngineHost();
        SceneCatalog.Register(registered, _ => { });
        Assert.Equal(loaded, MatchMakingManager.SceneFor(sceneName));
    }
}
