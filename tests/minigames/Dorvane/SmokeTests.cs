/*
 * Lets the pilot play for up to 200 s, then puts the match state and up to 60 captured log lines,
 * without the pool messages, into the message of Assert.Fail.
 */
namespace Tellimo.Dorvane.Tests;

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var hub = new DorvaneHub();
        hub.RunUntilStarted();
        var pilot = new Pilot(hub);
        pilot.Play(200);
        var log = string.Join("\n", Tellimo.Engine.Log.Captured.Select(l => l.ToString()).Where(l => !l.Contains("Pool '")).Take(60));
        Assert.Fail($"t {Tellimo.Engine.Time.Now} started {hub.Master.gameStarted} speed {hub.Master.Speed} active {hub.Spawner.activeObstacles.Count} over {hub.Master.isGameOver} score {hub.Master.Score} presses {pilot.Presses}\n{log}");
    }
}
