using Tellimo.Netcode;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The game's platform processor: carries an agent along with the one lift it stands on. It lives on the player,
/// not on the agent, and follows the player from agent to agent (<see cref="PlatformProcessorBase.Follow"/>); one
/// slot is all an agent on the island needs, which keeps its networked state at 14 words.
/// </summary>
[ExecutionPriority(EXECUTION_ORDER)]
public sealed class BRPlatformProcessor : PlatformProcessorBase
{
    public const int MAX_PLATFORMS = 1;

    BRPlatformProcessorUpdater? _updater;

    public BRPlatformProcessor()
        : base(MAX_PLATFORMS) { }

    protected override bool RegisterWithUpdater()
    {
        _updater = Runner!.GetSingleton<BRPlatformProcessorUpdater>();
        _updater?.Register(this);
        return _updater is not null;
    }

    protected override void UnregisterFromUpdater()
    {
        _updater?.Unregister(this);
        _updater = null;
    }
}

/// <summary>Drives the game's platform processors of a runner, apart from any of the controller's own.</summary>
[ExecutionPriority(PlatformProcessorBase.EXECUTION_ORDER)]
public sealed class BRPlatformProcessorUpdater : PlatformProcessorUpdaterBase<BRPlatformProcessor>;
