using System.Numerics;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>Runs test steps in every tick: before all other behaviours, and after the tick.</summary>
[ExecutionPriority(-100)]
public sealed class TickProbe : NetworkBehaviour
{
    public Action<TickProbe>? Before;
    public Action<TickProbe>? After;
    public int Ticks;

    public override void FixedUpdateNetwork() => Before?.Invoke(this);

    public override void AfterTick()
    {
        Ticks++;
        After?.Invoke(this);
    }
}

/// <summary>A controller that records when and in which stage the graph was evaluated.</summary>
public sealed class CountingController : AnimationController
{
    public readonly List<(int Tick, SimulationStage Stage)> Evaluations = [];

    /// <summary>Evaluations that a listener to the graph, added at each spawn, heard; and those before the spawn.</summary>
    public int Heard,
        EvaluationsAtSpawn;

    protected override void OnEvaluate() => Evaluations.Add((Runner!.Tick, Runner.Stage));

    protected override void OnSpawned()
    {
        (Heard, EvaluationsAtSpawn) = (0, Evaluations.Count);
        Graph.Evaluated += _ => Heard++;
    }
}

/// <summary>A blend tree whose position the test sets.</summary>
public sealed class PositionedBlendTree : BlendTreeState
{
    public Vector2 Position;

    protected override Vector2 GetBlendPosition(bool interpolated) => Position;
}

/// <summary>A multi blend tree whose set, speed and position the test sets.</summary>
public sealed class ChosenBlendTree : MultiBlendTreeState
{
    public int SetId;
    public Vector2 Position;

    protected override int GetSetID() => SetId;

    protected override float GetSpeedMultiplier() => 1;

    protected internal override Vector2 GetBlendPosition(bool interpolated) => Position;
}

/// <summary>A clip state whose spawn throws, once its playable is made, while <see cref="Fails"/> is set.</summary>
public sealed class FailingClipState : ClipState
{
    public const string Message = "The state would not spawn.";
    public bool Fails;

    protected override void OnSpawned()
    {
        if (Fails)
            throw new InvalidOperationException(Message);
    }
}
