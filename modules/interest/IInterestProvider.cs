using Tellimo.Engine;

namespace Tellimo.Modules.Interest;

/// <summary>The contract of every interest contributor. Gathering and applying work against this contract only.</summary>
public interface IInterestProvider
{
    /// <summary>The provider's world pose; may be missing.</summary>
    Transform? Transform { get; }

    /// <summary>Changes whenever the provider is released or despawned; registrations that saw another value are stale.</summary>
    int Version { get; }

    /// <summary>Lower values are processed first.</summary>
    int SortOrder { get; }

    EInterestMode InterestMode { get; }

    /// <summary>Marks the provider as gone from every registration.</summary>
    void Release();

    bool RegisterProvider(IInterestProvider interestProvider, float duration);

    bool UnregisterProvider(IInterestProvider interestProvider, bool recursive);

    /// <summary>Adds the live runtime child providers, without any player filter.</summary>
    void GetProviders(InterestProviderSet interestProviders, bool recursive);

    bool IsPlayerInterested(PlayerInterestView playerView);

    /// <summary>Adds the live runtime child providers that apply to the player.</summary>
    void GetProvidersForPlayer(PlayerInterestView playerView, InterestProviderSet interestProviders, bool recursive);

    /// <summary>Applies this provider's cells to a set of cell ids.</summary>
    void GetCellsForPlayer(PlayerInterestView playerView, HashSet<int> cells);

    void DrawGizmosForPlayer(PlayerInterestView playerView);
}
