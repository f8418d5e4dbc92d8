using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Drives every platform processor of a runner once per tick, after the platforms (elevators tick at -10000) have
/// moved and before the characters move.
/// </summary>
[ExecutionPriority(PlatformProcessor.EXECUTION_ORDER)]
public sealed class PlatformProcessorUpdater : NetworkBehaviour
{
    readonly List<PlatformProcessor> _processors = [];

    public void Register(PlatformProcessor processor)
    {
        if (!_processors.Contains(processor))
            _processors.Add(processor);
    }

    public void Unregister(PlatformProcessor processor) => _processors.Remove(processor);

    public override void FixedUpdateNetwork()
    {
        for (var i = 0; i < _processors.Count; i++)
            try
            {
                _processors[i].ProcessFixedUpdate();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "[PlatformProcessorUpdater] fixed update failed");
            }
    }

    public override void Render()
    {
        for (var i = 0; i < _processors.Count; i++)
            try
            {
                _processors[i].ProcessRender();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "[PlatformProcessorUpdater] render failed");
            }
    }
}
