/*
 * Runs a server and one predicting client over a delayed link and lets them disagree: the client
 * fades in a wave that the server never starts. The server stores its state words per tick, and
 * the client stores the words it holds after each prediction reset. After the run the two records
 * are matched by tick and must be equal, while the client's evaluations must include none from a
 * resimulated tick. Priorities give the order: TickProbe steers before the other behaviours,
 * LateProbe reads after them.
 */
using Tellimo.Engine;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

public struct WaveInput
{
    public int Wave;
}

/// <summary>Runs after every other behaviour: records the words as the tick or the reset left them.</summary>
[ExecutionPriority(100)]
public sealed class LateProbe : NetworkBehaviour
{
    public Action<LateProbe>? AfterTicked;
    public Action<LateProbe>? AfterReset;

    public override void AfterTick() => AfterTicked?.Invoke(this);

    public override void AfterClientPredictionReset() => AfterReset?.Invoke(this);
}

public sealed class RollbackTests
{
    [Fact]
    public void A_fade_the_server_refuses_is_rolled_back_to_its_words_bit_for_bit_without_evaluating_resimulated_ticks()
    {
        // Filled by the templates callback while the session is built, so the id is ready for the
        // Spawn below.
        NetworkTemplateId id = default;
        using var session = new ModulesSession(
            GameMode.Server,
            clients: 1,
            link: new LinkConditions { Latency = 0.05 },
            templates: s =>
                id = s.AddTemplate(
                    "Fighter",
                    root =>
                    {
                        var layers = Rig.Figure<CountingController>(root);
                        var layer = Rig.Layer(layers, "Base");
                        Rig.Clip(layer, "Idle", Rig.Swing("Idle", "Spine", 20), looping: true);
                        Rig.Clip(layer, "Wave", Rig.Swing("Wave", "Spine/Head", 60));
                        root.AddComponent<TickProbe>();
                        root.AddComponent<LateProbe>();
                    }
                )
        );
        var client = session.Clients[0];
        client.Input += (_, input) => input.Set(new WaveInput { Wave = 1 });
        var onServer = session.Server.Spawn(id, inputAuthority: client.LocalPlayer);
        var serverWords = new Dictionary<int, int[]>();
        onServer.GetComponent<TickProbe>()!.Before = p =>
        {
            // The server keeps the character idle, whatever the input asks.
            var idle = Rig.Find<ClipState>(onServer, "Idle");
            if (!idle.IsActive(false))
                idle.Activate(0);
        };
        var serverController = onServer.GetComponent<CountingController>()!;
        // ToArray takes a copy, since the live words change again in later ticks.
        onServer.GetComponent<LateProbe>()!.AfterTicked = p => serverWords[p.Runner!.Tick] = serverController.StateWords.ToArray();

        session.Host.RunUntil(() => client.FindObject(onServer.Id) is not null);
        var predicted = client.FindObject(onServer.Id)!;
        var controller = predicted.GetComponent<CountingController>()!;
        var wave = Rig.Find<ClipState>(predicted, "Wave");
        var predictedFade = 0;
        var resimulated = 0;
        // Runs in resimulated ticks too, so the wave is asked for again after a reset, and
        // predictedFade counts those ticks as well.
        predicted.GetComponent<TickProbe>()!.Before = p =>
        {
            if (p.Runner!.IsResimulation)
                resimulated++;
            if (p.GetInput(out WaveInput input) && input.Wave == 1)
                wave.Activate(0.25f);
            if (wave.Weight > 0)
                predictedFade++;
        };
        var resets = new List<(int Tick, int[] Words, float WaveWeight)>();
        // The tick read here is the one the client was reset to, and so the key for the lookup in
        // serverWords.
        predicted.GetComponent<LateProbe>()!.AfterReset = p => resets.Add((p.Runner!.Tick, controller.StateWords.ToArray(), wave.Weight));

        session.Run(2);

        Assert.True(predictedFade > 0, "the client never predicted the fade");
        Assert.True(resimulated > 0, "nothing was resimulated");
        var compared = 0;
        foreach (var (tick, words, waveWeight) in resets)
        {
            // A tick the server's probe did not record has nothing to compare with; the count
            // checked below keeps the test from passing on skips alone.
            if (!serverWords.TryGetValue(tick, out var truth))
                continue;
            Assert.Equal(truth, words);
            Assert.Equal(0, waveWeight);
            compared++;
        }
        Assert.True(compared > 10, $"{compared} resets compared");
        Assert.DoesNotContain(controller.Evaluations, e => e.Stage == SimulationStage.Resimulate);
    }
}
