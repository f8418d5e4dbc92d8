/*
 * The first read of Instance builds an entity with this component and later reads reuse it, so
 * routines passed to RunCoroutine share one owner.
 */
using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Utils;

/// <summary>A persistent home for routines started by plain classes.</summary>
public sealed class CoroutineRunner : Component
{
    static CoroutineRunner? stored;

    static CoroutineRunner() => StaticState.Register(() => stored = null);

    public static CoroutineRunner Instance
    {
        get
        {
            // A runner that is null or no longer alive is replaced below, without carrying over
            // its routines.
            if (stored.IsAlive())
                return stored;
            var entity = new Entity("CoroutineRunner");
            entity.MakePersistent();
            stored = entity.AddComponent<CoroutineRunner>();
            return stored;
        }
    }

    public Routine? RunCoroutine(IEnumerator routine) => StartRoutine(routine);
}
