using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class ShowcaseSceneTests
{
    /// <summary>The scenes opened by name to try the agents out start whole: every object they spawn has its template.</summary>
    [Theory]
    [InlineData(ArmoryScene.SceneName, 4)]
    [InlineData(AgentScene.SceneName, 2)]
    public void A_showcase_scene_spawns_its_characters_and_logs_no_error(string scene, int characters)
    {
        var errors = new List<string>();
        void Watch(LogEntry e)
        {
            if (e.Level >= LogLevel.Error)
                lock (errors)
                    errors.Add(e.Text);
        }
        Log.Written += Watch;
        try
        {
            ArmoryScene.Register();
            AgentScene.Register();
            using var game = ShooterGame.Create();
            game.Load(scene).Run(3);
            Assert.Empty(errors);
            Assert.Equal(characters, game.Host.Scenes.FindAll<Health>().Count());
            if (scene == ArmoryScene.SceneName)
                Assert.NotNull(game.Host.Scenes.FindFirst<ItemBox>());
        }
        finally
        {
            Log.Written -= Watch;
        }
    }
}
