namespace Tellimo.Shooter.Framework;

/// <summary>A process-wide service: initialised once at start, ticked before every frame's scripts, deinitialised at quit.</summary>
public interface IGlobalService
{
    void Initialize();
    void Tick();
    void Deinitialize();
}
