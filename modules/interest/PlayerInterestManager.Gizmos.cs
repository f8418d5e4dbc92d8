using Tellimo.Engine;

namespace Tellimo.Modules.Interest;

public partial class PlayerInterestManager
{
    /// <summary>
    /// The manager's overlay in the gizmo sink: the player's cells, the networked objects in them and the providers
    /// that apply. Drawing never changes the simulation, except that it refreshes <see cref="InterestCellCount"/>.
    /// </summary>
    public void DrawGizmos()
    {
        var runner = Runner;
        if (runner.IsAlive() && runner.IsRunning)
        {
            if (!IsInterestManagementActive(runner))
                return;
            var isLocal = _player == runner.LocalPlayer;
            var cells = isLocal ? null : runner.GetAreaOfInterestCells(_player);
            PlayerInterestView? view = null;
            var gathered =
                runner.GetGlobalInterestManager() is { } manager
                && manager.GetProvidersForPlayer(ObservedPlayer, _interestProviders, out view);
            if (gathered && isLocal)
            {
                GetInterestCells(_interestProviders, view!, _gizmoCells);
                cells = _gizmoCells;
            }
            if (cells is not null)
            {
                _interestCellCount = cells.Count;
                if (InterestUtility.DrawInterestCells)
                    InterestUtility.DrawCells(cells);
                if (InterestUtility.DrawPlayerInterest && runner.GetObjectsInPlayerInterest(_player, _objectsInPlayerInterest, cells))
                {
                    InterestUtility.DrawObjectsInPlayerInterest(_objectsInPlayerInterest);
                    // One list for the process, so it is emptied at once: it would otherwise keep the last match's
                    // objects, and through them its runner, alive after the match has ended.
                    _objectsInPlayerInterest.Clear();
                }
            }
            if (gathered && InterestUtility.DrawPlayerInterest)
            {
                var values = _interestProviders.ReadOnlyValues;
                for (var i = Math.Max(0, _interestProviders.GetLastOverrideProviderIndex()); i < values.Count; i++)
                    values[i].DrawGizmosForPlayer(view!);
            }
            return;
        }
        if (!_interestView.IsAlive())
            return;
        // Outside play: what the configured tree would give, from the view's own pose.
        _interestView.SetPlayerInfo(_interestView.Transform, _interestView.Transform);
        _interestProviders.Clear();
        AddConfigured(_interestView);
        _interestProviders.Sort();
        GetInterestCells(_interestProviders, _interestView, _gizmoCells);
        InterestUtility.DrawCells(_gizmoCells);
        _interestCellCount = _gizmoCells.Count;
    }

    void AddConfigured(InterestProvider provider)
    {
        if (!_interestProviders.Add(provider))
            return;
        foreach (var child in provider.ChildProviders)
            if (child.IsAlive())
                AddConfigured(child);
    }
}
