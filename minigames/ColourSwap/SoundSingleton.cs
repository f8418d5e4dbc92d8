using Tellimo.Engine;

namespace Tellimo.ColourSwap;

/// <summary>Keeps the music playing across scene loads: the first one stays, any later copy removes itself.</summary>
public sealed class SoundSingleton : Component
{
    public static SoundSingleton? i;

    static SoundSingleton() => StaticState.Register(() => i = null);

    protected override void OnCreate()
    {
        if (i.IsAlive() && i != this)
        {
            Entity.Destroy();
            return;
        }
        i = this;
        Entity.MakePersistent();
    }

    protected override void OnDestroy()
    {
        if (i == this)
            i = null;
    }
}
