using Tellimo.Engine;
using Tellimo.Modules.Interest;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// An area of interest around an agent, registered on other players' views for a while: its shapes give the cells
/// those players receive. It takes no registrations of its own.
/// </summary>
public sealed class AgentInterestProvider : Component, IInterestProvider
{
    public int SortOrder;
    public EInterestMode InterestMode;
    public List<InterestShape?> Shapes = [];

    int _version;

    Transform? IInterestProvider.Transform => Transform;
    public int Version => _version;
    int IInterestProvider.SortOrder => SortOrder;
    EInterestMode IInterestProvider.InterestMode => InterestMode;

    /// <summary>Every earlier registration of this provider expires.</summary>
    public void Release() => _version++;

    public bool RegisterProvider(IInterestProvider interestProvider, float duration) =>
        throw new NotImplementedException("An agent's interest provider takes no registrations.");

    public bool UnregisterProvider(IInterestProvider interestProvider, bool recursive) =>
        throw new NotImplementedException("An agent's interest provider takes no registrations.");

    public void GetProviders(InterestProviderSet interestProviders, bool recursive) { }

    public bool IsPlayerInterested(PlayerInterestView playerView) => true;

    public void GetProvidersForPlayer(PlayerInterestView playerView, InterestProviderSet interestProviders, bool recursive) { }

    public void GetCellsForPlayer(PlayerInterestView playerView, HashSet<int> cells)
    {
        if (InterestMode == EInterestMode.Override)
            cells.Clear();
        foreach (var shape in Shapes)
            if (shape.IsAlive())
                shape.GetCells(playerView, cells, InterestMode);
    }

    public void DrawGizmosForPlayer(PlayerInterestView playerView)
    {
        foreach (var shape in Shapes)
            if (shape.IsAlive())
                shape.DrawGizmo(playerView);
    }

    protected override void OnDestroy() => Release();
}
