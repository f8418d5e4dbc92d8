using System.Numerics;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

/// <summary>Landings in the real scene, on a ramp laid far from the dunes, with the glider flown onto it.</summary>
public class LandingTests
{
    // A straight face falling 30 degrees towards +x, above the jump height, at x -520 to -480.
    static readonly Vector2 High = new(-520, 23.547f);
    static readonly Vector2 Low = new(-480, 0.453f);
    const float RampX = -500;
    const float RampY = 12;

    [Fact]
    public void Clean_landings_going_downhill_climb_x1_to_x4_and_an_apex_at_32_with_chain_3_scores_10()
    {
        using var hub = new StelluneHub(seed: 3).UntilFlying();
        hub.Ramp(High, Low);
        var shown = new List<string>();
        for (var landing = 1; landing <= 3; landing++)
        {
            // From y 15 the apex is worth nothing, so only the landings show.
            hub.Place(new Vector2(RampX, 15), Vector2.Zero);
            hub.UntilLanded();
            shown.Add(hub.Game.Text("ScorePopup"));
        }
        Assert.Equal(0, hub.Manager.Score);
        Assert.Equal(LandingType.GREAT, hub.Movement.LastLanding!.type);

        // Thrown straight up from y 20 to an apex of 32.
        hub.Place(new Vector2(RampX, 20), new Vector2(0, MathF.Sqrt(2 * 9.81f * 3 * 12)));
        hub.Game.RunUntil(() => hub.Manager.Score > 0, 3, "the apex score");
        Assert.Equal(10, hub.Manager.Score);
        Assert.Equal("+10", hub.Game.Text("ScorePopup"));
        hub.UntilLanded(4);
        shown.Add(hub.Game.Text("ScorePopup"));

        Assert.Equal(["x1", "x2", "x3", "x4"], shown);
        Assert.False(hub.Manager.gameOver);
    }

    [Theory]
    [InlineData(70f, true)]
    [InlineData(40f, false)]
    public void A_landing_on_a_face_rising_30_degrees_crashes_at_speed_70_and_not_at_40(float speed, bool crashes)
    {
        using var hub = new StelluneHub(seed: 3).UntilFlying();
        // The mirror image of the ramp: it rises towards +x. The glider meets it square on.
        hub.Ramp(new Vector2(-520, 0.453f), new Vector2(-480, 23.547f));
        var normal = new Vector2(-0.5f, 0.8660254f);
        var contact = new Vector2(RampX, RampY);
        hub.Place(contact + normal * 2.5f, -normal * speed);
        hub.UntilLanded();
        hub.Game.RunFrames(1);

        Assert.Equal(crashes, hub.Manager.gameOver);
        Assert.Equal(crashes ? PlayerState.Out : PlayerState.Playing, hub.Glider!.GetComponent<ZQ_PlayerBehaviour>()!.playerState);
        Assert.Equal(crashes, hub.Glider.Find("ShipBody/BrokenBody")!.ActiveSelf);
        Assert.Equal(!crashes, hub.Glider.Find("ShipBody/DefaultBody")!.ActiveSelf);
        // A crash stops the glider and leaves the chain at NORMAL; a clean landing on a rising face shows no multiplier.
        Assert.Equal(LandingType.NORMAL, hub.Movement.LastLanding!.type);
        Assert.False(hub.Game.IsVisible("ScorePopup"));
    }

    [Fact]
    public void A_bump_without_a_jump_restarts_the_chain_and_an_untagged_stop_disarms_without_judging()
    {
        using var hub = new StelluneHub(seed: 3).UntilFlying();
        hub.Ramp(High, Low);
        hub.Place(new Vector2(RampX, 15), Vector2.Zero);
        hub.UntilLanded();

        // An armed touch of something that is not ground: disarmed, the chain kept.
        var wall = hub.Ramp(new Vector2(-600, 0), new Vector2(-600, 40), tag: "Untagged");
        var judged = hub.Landings;
        hub.Place(new Vector2(-598, 20), new Vector2(-30, 0));
        hub.Game.RunFrames(10);
        Assert.Equal(judged, hub.Landings);
        Assert.Equal(LandingType.NORMAL, hub.Movement.LastLanding!.type);

        // Low ground: the armed touch is judged (the chain climbs), then a hop with no jump restarts the chain.
        wall.Destroy();
        hub.Ramp(new Vector2(-700, -3), new Vector2(-660, -3));
        hub.Place(new Vector2(-680, -2), new Vector2(0, -1));
        hub.UntilLanded();
        Assert.Equal(LandingType.GOOD, hub.Movement.LastLanding!.type);
        hub.Place(new Vector2(-675, -1.5f), new Vector2(0, -1));
        hub.Game.RunFrames(30);
        Assert.Equal(LandingType.FAIL, hub.Movement.LastLanding!.type);
        Assert.False(hub.Manager.gameOver);
    }
}
