namespace Tellimo.Netcode.Tests;

/// <summary>Counts, on the server, the ticks that ran on the client's own record of that tick (its tick is in it).</summary>
public sealed class InputStamps : NetworkBehaviour
{
    public int From = int.MaxValue;
    public int Own,
        Other;

    public override void FixedUpdateNetwork()
    {
        if (!Runner!.IsServer || Runner.Tick < From)
            return;
        if (GetInput<MoveInput>(out var input) && input.Fire == Runner.Tick)
            Own++;
        else
            Other++;
    }
}

public sealed class InputArrivalTests
{
    [Theory]
    // Seconds the client sends no input, as when the window hands the devices to the other peer of the process.
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(20)]
    public void Over_a_lossy_link_the_server_runs_nearly_every_tick_on_the_clients_own_input(double silence)
    {
        NetworkTemplateId stamps = default;
        using var s = new TestSession(
            5,
            LinkConditions.Lossy(150, 0.10),
            mode: GameMode.Host,
            templates: t => stamps = t.AddTemplate("Stamps", root => root.AddComponent<InputStamps>())
        );
        s.InputFor = (_, _, tick) => new MoveInput { Fire = tick };
        var client = s.Clients[0];
        var counter = s.Server.Spawn(stamps, inputAuthority: client.LocalPlayer).GetComponent<InputStamps>()!;
        s.Run(2);
        client.ProvidesInput = false;
        s.Run(silence);
        client.ProvidesInput = true;
        // The link settles: the lead the client kept over the silence is still the one this link needs.
        s.Run(2);
        counter.From = s.Server.Tick + 1;
        s.Run(20);

        Assert.True(counter.Own >= 0.98 * (counter.Own + counter.Other), $"{counter.Own} own inputs, {counter.Other} repeated or missing");
        // What the ping shows is the link's, not the silence's.
        Assert.InRange(client.RoundTripTime, 0.15, 0.25);
        Assert.InRange(client.Tick - s.Server.Tick, 5, 20);
    }
}
