/*
 * Supplies networked behaviours with predictable changes for the tests to replicate. Mover
 * advances only on input, so its words come to rest when the input stops. Churn rewrites its words
 * by a formula of tick and seed until a set tick.
 */
using System.Numerics;

namespace Tellimo.Netcode.Tests;

/// <summary>Moves by its input authority's input; counts its ticks while it moves.</summary>
public sealed partial class Mover : NetworkBehaviour
{
    [Networked]
    public partial Vector3 Position { get; set; }

    [Networked]
    public partial int Moves { get; set; }

    [Networked]
    public partial float Heading { get; set; }

    [Networked]
    public partial bool Flag { get; set; }

    public override void FixedUpdateNetwork()
    {
        // Without input or direction no word is written, so Moves counts only ticks that moved.
        if (!GetInput<MoveInput>(out var input) || input.Direction == Vector3.Zero)
            return;
        Position += input.Direction * (5 * Runner!.DeltaTime);
        Heading = MathF.Atan2(input.Direction.X, input.Direction.Z);
        Moves++;
        // Follows the lowest bit of Moves: 3 moves give true, 4 give false.
        Flag = (Moves & 1) == 1;
    }
}

/// <summary>Words the server changes on its own for a while, then leaves alone.</summary>
[ExecutionPriority(100)]
public sealed partial class Churn : NetworkBehaviour
{
    [Networked]
    public partial int Value { get; set; }

    [Networked, Capacity(8)]
    public partial NetworkArray<float> Ring { get; }

    [Networked]
    public partial NetworkString Label { get; set; }

    [Networked]
    public partial TickTimer Timer { get; set; }

    [Networked]
    public partial NetworkObject? Other { get; set; }

    public int StopAtTick = 240;
    public int Seed;

    public override int DynamicWordCount => 6;

    public override void FixedUpdateNetwork()
    {
        // Only the peer with state authority writes, up to and including StopAtTick.
        if (!HasStateAuthority || Runner!.Tick > StopAtTick)
            return;
        var t = Runner.Tick;
        if ((t + Seed) % 3 == 0)
            Value = Value * 31 + t;
        Ring[t % Ring.Length] = t * 0.25f + Seed;
        Label = $"t{t % 1000}";
        if (t % 50 == 0)
            Timer = TickTimer.CreateFromSeconds(Runner, 0.5f);
        // Counts from the end, 1 to 6, and so stays within the six dynamic words: tick 7 writes
        // the second last.
        StateWords[^((t % 6) + 1)] = t ^ Seed;
    }
}
