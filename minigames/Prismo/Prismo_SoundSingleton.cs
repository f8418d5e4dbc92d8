namespace Tellimo.Prismo;

/// <summary>The game's sound object: one instance that survives scene loads (a second one removes itself).</summary>
public sealed class Prismo_SoundSingleton : GenericSingleton<Prismo_SoundSingleton>
{
    public Prismo_SoundSingleton() => IsPersistent = true;
}
