/*
 * Supplies the actors and scenes the interest tests share: a networked counter that shows whether
 * a client still gets updates, a manager that logs its update results, a provider with one fixed
 * cell, and builders for templates and detached views. The template builders write into the
 * session's dictionary, so they belong in its templates callback, which runs before the runners
 * start. The crate's sphere hangs on the crate's own provider and widens a player's view once that
 * provider is registered there.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>Counts up every tick where it is simulated: a client sees the count move only while it receives the object.</summary>
public sealed partial class Counter : NetworkBehaviour
{
    [Networked]
    public partial int Value { get; set; }

    public override void FixedUpdateNetwork() => Value++;
}

/// <summary>A player manager that remembers how its updates went.</summary>
public sealed class RecordingManager : PlayerInterestManager
{
    public readonly List<bool> Updates = [];

    protected override void AfterPlayerInterestUpdate(bool success, PlayerInterestView? playerView) => Updates.Add(success);
}

/// <summary>A provider that is not a component: it adds (or, by mode, removes) one fixed cell.</summary>
public sealed class FixedCellProvider(int sortOrder, EInterestMode mode, int cell) : IInterestProvider
{
    public Transform? Transform => null;
    public int Version { get; private set; }
    public int SortOrder => sortOrder;
    public EInterestMode InterestMode => mode;

    /// <summary>
    /// Moves Version on, so a holder that noted the earlier number can tell that the provider was
    /// released since.
    /// </summary>
    public void Release() => Version++;

    public bool RegisterProvider(IInterestProvider interestProvider, float duration) => false;

    public bool UnregisterProvider(IInterestProvider interestProvider, bool recursive) => false;

    public void GetProviders(InterestProviderSet interestProviders, bool recursive) { }

    public bool IsPlayerInterested(PlayerInterestView playerView) => true;

    public void GetProvidersForPlayer(PlayerInterestView playerView, InterestProviderSet interestProviders, bool recursive) { }

    /// <summary>
    /// Override falls through to the Add after clearing: {999} with cell 105 becomes {105}. Exclude
    /// on a cell that is not in the set changes nothing.
    /// </summary>
    public void GetCellsForPlayer(PlayerInterestView playerView, HashSet<int> cells)
    {
        if (mode == EInterestMode.Override)
            cells.Clear();
        if (mode == EInterestMode.Exclude)
            cells.Remove(cell);
        else
            cells.Add(cell);
    }

    public void DrawGizmosForPlayer(PlayerInterestView playerView) { }

    // Every instance claims to equal every other: only a set that goes by reference keeps them apart.
    public override bool Equals(object? obj) => obj is FixedCellProvider;

    /// <summary>
    /// Must stay constant, because equal objects need equal hash codes. It also forces a set with
    /// the default comparer to call Equals, which would drop the second instance.
    /// </summary>
    public override int GetHashCode() => 1;
}

public static class InterestScene
{
    /// <summary>
    /// The id comes from the name "Player", so a second call in one session replaces the first
    /// template, even with another TManager.
    /// </summary>
    public static NetworkTemplateId Player<TManager>(ModulesSession s, float radius)
        where TManager : PlayerInterestManager, new() =>
        s.AddTemplate(
            "Player",
            root =>
            {
                var view = root.AddComponent<PlayerInterestView>();
                var sphere = root.AddComponent<InterestSphere>();
                sphere.Radius = radius;
                view.Shapes.Add(sphere);
                root.AddComponent<TManager>();
            }
        );

    public static NetworkTemplateId Crate(ModulesSession s) =>
        s.AddTemplate(
            "Crate",
            root =>
            {
                root.AddComponent<Counter>();
                var provider = root.AddComponent<InterestProvider>();
                var sphere = root.AddComponent<InterestSphere>();
                sphere.Radius = 2;
                provider.Shapes.Add(sphere);
            }
        );

    /// <summary>
    /// Camera and player start at the same point; a test that needs them apart moves one
    /// afterwards.
    /// </summary>
    public static PlayerInterestView View(Vector3 camera, Vector3 direction)
    {
        var view = Entity.CreateDetached("View").AddComponent<PlayerInterestView>();
        view.CameraPosition = camera;
        view.CameraDirection = direction;
        view.PlayerPosition = camera;
        return view;
    }
}
