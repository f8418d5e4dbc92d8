using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class TrainingGroundTests
{
    [Fact]
    public void Three_dummies_stand_in_a_row_hold_fire_and_get_their_health_back()
    {
        using var match = new BotMatch("Practice", scenePath: Content.VarnholtDefaults.TrainingScenePath);
        match.Play(1.5f);
        var dummies = match.Bots.Select(p => p.ActiveAgent!).ToList();
        Assert.Equal(3, dummies.Count);
        Assert.All(dummies, d => Assert.Null(d.GetComponent<BotAI>()));
        Assert.All(dummies, d => Assert.Equal(10000, d.Health!.CurrentHealth));
        var at = dummies.Select(d => d.Transform.Position).ToList();
        Assert.Equal(3, Vector3.Distance(at[0], at[1]), 0.01f);

        // Pushed away and shot down to 999, a dummy is back in place and at full health on the next ticks.
        dummies[1].Controller.SetPosition(at[1] + new Vector3(2, 0, 0));
        dummies[2].Health!.CurrentHealth = 999;
        match.Play(10);
        Assert.All(dummies, (d, i) => Assert.True(Vector3.Distance(at[i], d.Transform.Position) < 0.05f, $"dummy {i} moved"));
        Assert.Equal(10000, dummies[2].Health!.CurrentHealth);
        Assert.All(dummies, d => Assert.Equal(0, d.CurrentWeapon is FirearmWeapon gun ? gun.ProjectilesCount : 0));
    }
}
