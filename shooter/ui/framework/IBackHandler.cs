namespace Tellimo.Shooter;

/// <summary>
/// One link of the back-button chain: the scene's input asks every active handler, highest priority first, until one
/// says it handled the back action.
/// </summary>
public interface IBackHandler
{
    int Priority { get; }

    bool IsActive { get; }

    /// <summary>True when the back action was handled and the chain stops here.</summary>
    bool OnBackAction();
}
