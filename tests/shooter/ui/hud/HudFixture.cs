/*
 * Builds the HUD over a DemoSource and runs it in a headless game, so tests can change the
 * source's data and then advance frames or seconds. The game is created first, and the player,
 * agent and rifle are in place before the HUD is built from the source.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;
using Tellimo.Shooter.UI.Hud.Demo;

namespace Tellimo.Shooter.Tests.UI.Hud;

/// <summary>The whole HUD on a headless host, fed by a settable source with one observed agent carrying a rifle.</summary>
public sealed class HudFixture : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly DemoSource Source = new();
    public readonly DemoAgent Agent = new();
    public readonly DemoFirearm Rifle = new("Rifle", 2, EHitType.AssaultRifle, "Vanguard AR", 21, 30);
    public readonly HudView View;

    public HudFixture(int width = 1280, int height = 720)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(width, height);
        Agent.WeaponsPart.Slots[2] = Rifle;
        var local = Source.AddPlayer("You", 1);
        local.ActiveAgent = Agent;
        Source.LocalPlayerRef = local.PlayerRef;
        Source.ObservedAgent = Agent;
        View = HudBuilder.Build(Source);
        // Two frames let the new HUD take in the source before a test reads it.
        Game.RunFrames(2);
    }

    public HudFixture Frames(int n = 1)
    {
        Game.RunFrames(n);
        return this;
    }

    public HudFixture Seconds(double s)
    {
        Game.Run(s);
        return this;
    }

    public void Dispose() => Game.Dispose();
}
