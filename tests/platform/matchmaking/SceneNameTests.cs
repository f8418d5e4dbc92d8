using Tellimo.Engine;
using Tellimo.SDK.MatchMaking;

namespace Tellimo.Platform.Tests.MatchMaking;

public class SceneNameTests
{
    [Theory]
    [InlineData("Prismo", "Fennick-Scene", "Fennick-Scene")]
    [InlineData("Surlo", "Fennick-Scene", "Surlo-Scene")]
    public void A_game_loads_whichever_of_its_names_is_registered(string sceneName, string registered, string loaded)
    {
        using var host = new EngineHost();
        // Other tests register every game for the whole run: start from a catalog without the names in question.
        var prismo = SceneCatalog.Find("Prismo-Scene");
        SceneCatalog.Unregister("Prismo-Scene");
        try
        {
            SceneCatalog.Register(registered, _ => { });
            Assert.Equal(loaded, MatchMakingManager.SceneFor(sceneName));
        }
        finally
        {
            if (prismo is not null)
                SceneCatalog.Register(prismo);
        }
    }
}
