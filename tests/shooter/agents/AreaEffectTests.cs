/*
 * Checks how flashbangs, damage areas and smoke act over time. The session tests spawn an effect
 * by template id, advance ticks at 60 to the second, and read the agent or the effect; the falloff
 * test calls Flash directly, with no session. AddHurtZone is passed to AgentSession to put the
 * damage area's template in the table before a test spawns it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class AreaEffectTests
{
    static readonly NetworkTemplateId HurtZoneId = NetworkTemplateId.FromName("TestHurtZone");

    static void AddHurtZone(Dictionary<NetworkTemplateId, Template> templates) =>
        templates[HurtZoneId] = Template.Build(
            "TestHurtZone",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var box = root.AddComponent<BoxCollider>();
                box.Size = new Vector3(4, 3, 4);
                // Raised by half the height of 3, the box reaches from the spawn point upward and
                // encloses an agent standing there.
                box.Center = new Vector3(0, 1.5f, 0);
                box.IsTrigger = true;
                root.AddComponent<DamageArea>();
            }
        );

    [Fact]
    public void A_flashbang_at_17_5_m_in_view_blinds_at_0_55_for_1_8_s_then_fades_over_2_25_s()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        var senses = s.Agent.GetComponent<AgentSenses>()!;
        s.Runner.Spawn(AgentTemplates.FlashId, s.Agent.Transform.Position + new Vector3(0, 1.3f, 17.5f));
        Assert.Equal(0.55f, senses.EyesFlashValue, 3);
        // The 1.8 s hold is 108 ticks, so nothing has changed after 106. The next 68 end 66 ticks
        // into the 135-tick fade, where an even fade gives 0.55 * (1 - 66/135), about 0.28. The
        // last 70 reach tick 244, one past the end at 243.
        s.Ticks(106);
        Assert.Equal(0.55f, senses.EyesFlashValue, 3);
        s.Ticks(68);
        Assert.InRange(senses.EyesFlashValue, 0.2f, 0.35f);
        s.Ticks(70);
        Assert.Equal(0, senses.EyesFlashValue);
    }

    [Theory]
    [InlineData(0, 5, 1, 4)]
    [InlineData(0, 17.5f, 0.55f, 2.25f)]
    [InlineData(180, 17.5f, 0.165f, 0.675f)]
    [InlineData(0, 26, 0, 0)]
    public void Flash_strength_falls_with_distance_and_with_eyes_turned_away(float yaw, float distance, float value, float duration)
    {
        var flash = new Flashbang();
        // At yaw 0 the eyes look along +Z at the flash. At 180 they look away, which leaves three
        // tenths: 0.55 becomes 0.165.
        var look = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
        var result = flash.Flash(new Vector3(0, 0, distance), Vector3.Zero, look, _ => false);
        Assert.Equal(value, result?.Value ?? 0, 3);
        Assert.Equal(duration, result?.Duration ?? 0, 3);
        Assert.Null(flash.Flash(new Vector3(0, 0, 5), Vector3.Zero, look, _ => true));
    }

    [Fact]
    public void A_damage_area_hurts_5_every_quarter_second_and_forgets_an_agent_despawned_inside_it()
    {
        using var s = new AgentSession(AddHurtZone);
        s.Ticks(2);
        var area = s.Runner.Spawn(HurtZoneId, s.Agent.Transform.Position).GetComponent<DamageArea>()!;
        s.Ticks(3);
        Assert.Single(area.Targets);
        var before = s.Agent.Health!.CurrentHealth;
        // Sixty ticks hold four quarter seconds wherever in the interval counting starts, so the
        // loss is 4 * 5 = 20.
        s.Ticks(60);
        Assert.InRange(before - s.Agent.Health.CurrentHealth, 19.9f, 20.1f);

        s.Runner.Despawn(s.Agent.Object!);
        s.Ticks(2);
        Assert.Empty(area.Targets);
    }

    [Fact]
    public void A_smoke_cloud_billows_for_12_s_then_thins_out_and_is_gone_3_s_later()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        var smoke = s.Runner.Spawn(AgentTemplates.SmokeId, new Vector3(0, 0, 10)).GetComponent<Smoke>()!;
        s.Ticks(2);
        Assert.True(smoke.Effect!.IsPlaying);
        s.Ticks(12 * 60);
        Assert.True(smoke.Finished);
        Assert.False(smoke.Effect.IsPlaying);
        Assert.True(smoke.Object!.IsValid);
        s.Ticks(3 * 60);
        Assert.False(smoke.Object!.IsValid);
    }
}
