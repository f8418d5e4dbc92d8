using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>The controller's own platform processor: up to three platforms at once, driven by <see cref="PlatformProcessorUpdater"/>.</summary>
[ExecutionPriority(EXECUTION_ORDER)]
public sealed class PlatformProcessor : PlatformProcessorBase
{
    public const int MAX_PLATFORMS = 3;

    PlatformProcessorUpdater? _updater;

    public PlatformProcessor()
        : base(MAX_PLATFORMS) { }

    protected override bool RegisterWithUpdater()
    {
        _updater = Runner!.GetSingleton<PlatformProcessorUpdater>();
        _updater?.Register(this);
        return _updater is not null;
    }

    protected override void UnregisterFromUpdater()
    {
        _updater?.Unregister(this);
        _updater = null;
    }
}
