using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Drives every platform processor of one kind in a runner once per tick, after the platforms (elevators tick at
/// -10000) have moved and before the characters move. One processor's failure is logged and the others go on.
/// </summary>
public abstract class PlatformProcessorUpdaterBase<T> : NetworkBehaviour
    where T : PlatformProcessorBase
{
    readonly List<T> _processors = [];

    public void Register(T processor)
    {
        if (!_processors.Contains(processor))
            _processors.Add(processor);
    }

    public void Unregister(T processor) => _processors.Remove(processor);

    public override void FixedUpdateNetwork()
    {
        for (var i = 0; i < _processors.Count; i++)
            try
            {
                _processors[i].ProcessFixedUpdate();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{GetType().Name}] fixed update failed");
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
                Engine.Log.Exception(e, $"[{GetType().Name}] render failed");
            }
    }
}

/// <summary>The runner-wide driver of the controller's own <see cref="PlatformProcessor"/>s.</summary>
[ExecutionPriority(PlatformProcessorBase.EXECUTION_ORDER)]
public sealed class PlatformProcessorUpdater : PlatformProcessorUpdaterBase<PlatformProcessor>;
