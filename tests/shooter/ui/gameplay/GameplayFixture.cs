using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;
using Tellimo.Shooter.UI.Hud.Demo;

namespace Tellimo.Shooter.Tests.UI.Gameplay;

/// <summary>The match's UI scene under a self-starting scene root on a headless host, fed by a settable match.</summary>
public sealed class GameplayFixture : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly DemoSource Source = new();
    public readonly DemoPlayer Local;
    public readonly GameplayUI UI;

    sealed class Root : Scene
    {
        public Root() => SelfInitialize = true;
    }

    public GameplayFixture()
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame();
        Local = Source.AddPlayer("You", 2);
        Local.Stats.IsAlive = true;
        Source.LocalPlayerRef = Local.PlayerRef;
        Source.MatchState.Kind = HudMatchKind.Deathmatch;
        var root = new Entity("Match Root");
        UI = HudBuilder.BuildGameplayUI();
        UI.Source = Source;
        UI.Entity.Transform.SetParent(root.Transform);
        // The scene's input service: Escape walks the back chain of the views, as on the peer with the devices.
        var input = new Entity("Scene Input");
        input.Transform.SetParent(root.Transform);
        input.AddComponent<Tellimo.Shooter.Agents.SceneInput>();
        root.AddComponent<Root>().Context.HasInput = true;
        Game.RunFrames(3);
    }

    /// <summary>Escape, as the player presses it.</summary>
    public GameplayFixture Back()
    {
        Game.Press(Key.Escape);
        return this;
    }

    public T View<T>()
        where T : UIView => UI.Get<T>()!;

    public GameplayFixture Seconds(double s)
    {
        Game.Run(s);
        return this;
    }

    public GameplayFixture Frames(int n = 1)
    {
        Game.RunFrames(n);
        return this;
    }

    public void Dispose() => Game.Dispose();
}
