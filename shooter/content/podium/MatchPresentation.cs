using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>What a match scene shows beside the play itself: the announcer among its services, and the podium for the end.</summary>
public static class MatchPresentation
{
    public static void Add(Entity sceneRoot)
    {
        new Entity("Announcer", sceneRoot).AddComponent<Announcer>();
        // Up in the sky until an island is generated, then out at sea off its corner.
        var podium = PodiumSet.Build(new Vector3(0, 400, 0), 0, sceneRoot.World);
        podium.Entity.AddComponent<PodiumSite>();
    }
}
