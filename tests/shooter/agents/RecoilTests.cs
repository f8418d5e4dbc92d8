using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>The rifle's kick on the player's view, worked by held fire and by the look of the input record.</summary>
public class RecoilTests
{
    static float Pitch(AgentSession s) => s.Agent.Controller.FixedData.LookPitch;

    [Fact]
    public void A_burst_climbs_the_view_and_letting_go_settles_it_back_where_the_player_aimed()
    {
        using var s = new AgentSession();
        s.Ticks(5);
        Assert.Equal(0, Pitch(s), 3);
        s.Script = _ => new GameplayInput { Attack = true };
        var lowest = 0f;
        for (var i = 0; i < 40; i++)
        {
            s.Ticks(1);
            lowest = MathF.Min(lowest, Pitch(s));
        }
        // Ten shots or so of half a degree and more each, up (a lower pitch looks higher).
        Assert.True(lowest < -1.5f, $"the view climbed to {lowest}°");
        Assert.True(s.Agent.Weapons.GetRecoil().X < 0);
        s.Script = _ => default;
        s.Ticks(60);
        Assert.Equal(0, Pitch(s), 2);
        Assert.Equal(Vector2.Zero, s.Agent.Weapons.GetRecoil());
    }

    [Fact]
    public void Pulling_down_through_the_kick_takes_it_back_first_and_the_sights_stay_where_the_pull_left_them()
    {
        using var s = new AgentSession();
        s.Ticks(5);
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(20);
        s.Script = _ => default;
        // The last shot's kick is dealt over the ticks after it; then it only settles.
        var rifle = (FirearmWeapon)s.Agent.CurrentWeapon!;
        while (rifle.IsFiring)
            s.Ticks(1);
        var kick = s.Agent.Weapons.GetRecoil().X;
        Assert.True(kick < -0.5f, $"kick {kick}°");
        // The player's own aim, under the kick the view carries.
        var aim = Pitch(s) - s.Agent.Controller.FixedData.Recoil.X;

        // One tick's pull of 10° down against the kick: the kick is spent first, the rest moves the aim.
        s.Script = _ => new GameplayInput { LookRotationDelta = new Vector2(10, 0) };
        s.Ticks(1);
        s.Script = _ => default;
        Assert.Equal(aim + 10 + kick, Pitch(s), 2);
        Assert.Equal(Vector2.Zero, s.Agent.Weapons.GetRecoil());
        // With no kick left to settle, nothing drags the view on.
        s.Ticks(60);
        Assert.Equal(aim + 10 + kick, Pitch(s), 2);
    }
}
