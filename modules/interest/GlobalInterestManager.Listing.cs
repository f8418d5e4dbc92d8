/*
 * Copies the registry's player managers and player views into lists that the caller owns, whole or
 * narrowed by a filter. Managers are read from the values of the per-player dictionary, views from
 * the registration list, and neither is changed here. The view listings that take no view type
 * forward to the typed ones, where the loops are. Filters run while the registry is being
 * enumerated, so they must not register or unregister what is being listed. Nothing here tests
 * whether an entry is still alive.
 */
namespace Tellimo.Modules.Interest;

// Every listing clears the caller's list and appends; managers come in the map's order, views in registration order.
// The extra arguments reach the filter unchanged with every element.
public partial class GlobalInterestManager
{
    /// <summary>
    /// Entries come without the IsAlive and Player checks that TryGetPlayerManager makes, so a
    /// caller that needs a live manager has to test for it. Dictionary promises no order; sort the
    /// result where order matters.
    /// </summary>
    public void GetPlayerManagers(List<PlayerInterestManager> playerInterestManagers)
    {
        playerInterestManagers.Clear();
        playerInterestManagers.AddRange(_playerInterestManagers.Values);
    }

    /// <summary>
    /// The filter runs inside the dictionary's enumeration: if it registers a manager for a new
    /// player, the next step of the loop throws InvalidOperationException.
    /// </summary>
    public void GetPlayerManagers(List<PlayerInterestManager> into, Func<PlayerInterestManager, bool> filter)
    {
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m))
                into.Add(m);
    }

    /// <summary>
    /// Passing a1 beside the filter lets the lambda capture nothing, so no closure is allocated per
    /// call. For example, static (m, p) =&gt; m.Player == p with a player as a1 keeps the managers
    /// whose Player is that one.
    /// </summary>
    public void GetPlayerManagers<T1>(List<PlayerInterestManager> into, Func<PlayerInterestManager, T1, bool> filter, T1 a1)
    {
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1))
                into.Add(m);
    }

    public void GetPlayerManagers<T1, T2>(List<PlayerInterestManager> into, Func<PlayerInterestManager, T1, T2, bool> filter, T1 a1, T2 a2)
    {
        // Clear keeps the list's capacity, so a caller that reuses one list stops allocating once
        // it has grown to the largest result.
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1, a2))
                into.Add(m);
    }

    public void GetPlayerManagers<T1, T2, T3>(
        List<PlayerInterestManager> into,
        Func<PlayerInterestManager, T1, T2, T3, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3
    )
    {
        // A filter that itself calls a listing needs another list, since the inner call would
        // clear the matches gathered so far.
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1, a2, a3))
                into.Add(m);
    }

    public void GetPlayerManagers<T1, T2, T3, T4>(
        List<PlayerInterestManager> into,
        Func<PlayerInterestManager, T1, T2, T3, T4, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4
    )
    {
        // If the filter throws, the list holds the matches found up to then; its earlier content
        // is already gone.
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1, a2, a3, a4))
                into.Add(m);
    }

    public void GetPlayerManagers<T1, T2, T3, T4, T5>(
        List<PlayerInterestManager> into,
        Func<PlayerInterestManager, T1, T2, T3, T4, T5, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5
    )
    {
        // Extra arguments go by value: a struct changed inside the filter starts afresh for the
        // next manager, while a class instance can carry a running count from one to the next.
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1, a2, a3, a4, a5))
                into.Add(m);
    }

    public void GetPlayerManagers<T1, T2, T3, T4, T5, T6>(
        List<PlayerInterestManager> into,
        Func<PlayerInterestManager, T1, T2, T3, T4, T5, T6, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5,
        T6 a6
    )
    {
        into.Clear();
        foreach (var m in _playerInterestManagers.Values)
            if (filter(m, a1, a2, a3, a4, a5, a6))
                into.Add(m);
    }

    /// <summary>
    /// A view appears once at most, because RegisterPlayerView refuses one that is already listed.
    /// The caller gets a copy of the list and may change it freely, but the views in it are shared.
    /// </summary>
    public void GetPlayerViews(List<PlayerInterestView> playerViews)
    {
        playerViews.Clear();
        playerViews.AddRange(_playerInterestViews);
    }

    /// <summary>
    /// The explicit type argument is what selects the typed overload. Without it, overload
    /// resolution would prefer this non-generic method and the call would recurse without end.
    /// </summary>
    public void GetPlayerViews(List<PlayerInterestView> into, Func<PlayerInterestView, bool> filter) =>
        GetPlayerViews<PlayerInterestView>(into, filter);

    /// <summary>
    /// Here too the type arguments must stay: inference alone would pick this overload again, as
    /// its List&lt;PlayerInterestView&gt; is more specific than List&lt;TView&gt;.
    /// </summary>
    public void GetPlayerViews<T1>(List<PlayerInterestView> into, Func<PlayerInterestView, T1, bool> filter, T1 a1) =>
        GetPlayerViews<PlayerInterestView, T1>(into, filter, a1);

    public void GetPlayerViews<T1, T2>(List<PlayerInterestView> into, Func<PlayerInterestView, T1, T2, bool> filter, T1 a1, T2 a2) =>
        GetPlayerViews<PlayerInterestView, T1, T2>(into, filter, a1, a2);

    public void GetPlayerViews<T1, T2, T3>(
        List<PlayerInterestView> into,
        Func<PlayerInterestView, T1, T2, T3, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3
    ) => GetPlayerViews<PlayerInterestView, T1, T2, T3>(into, filter, a1, a2, a3);

    public void GetPlayerViews<T1, T2, T3, T4>(
        List<PlayerInterestView> into,
        Func<PlayerInterestView, T1, T2, T3, T4, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4
    ) => GetPlayerViews<PlayerInterestView, T1, T2, T3, T4>(into, filter, a1, a2, a3, a4);

    public void GetPlayerViews<T1, T2, T3, T4, T5>(
        List<PlayerInterestView> into,
        Func<PlayerInterestView, T1, T2, T3, T4, T5, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5
    ) => GetPlayerViews<PlayerInterestView, T1, T2, T3, T4, T5>(into, filter, a1, a2, a3, a4, a5);

    public void GetPlayerViews<T1, T2, T3, T4, T5, T6>(
        List<PlayerInterestView> into,
        Func<PlayerInterestView, T1, T2, T3, T4, T5, T6, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5,
        T6 a6
    ) => GetPlayerViews<PlayerInterestView, T1, T2, T3, T4, T5, T6>(into, filter, a1, a2, a3, a4, a5, a6);

    // The typed listings: views of other types are skipped without calling the filter.
    public void GetPlayerViews<TView>(List<TView> into, Func<TView, bool> filter)
        where TView : PlayerInterestView
    {
        // List<T> is invariant, so a caller with a list of a derived view type lands in these
        // typed overloads, with TView inferred from the list.
        into.Clear();
        // The type test comes before the filter, so the filter can use members of TView without a
        // cast. Registering or unregistering a view from inside it changes the enumerated list and
        // makes the next step throw.
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1>(List<TView> into, Func<TView, T1, bool> filter, T1 a1)
        where TView : PlayerInterestView
    {
        // Views of other types leave no gap: with registered views A, B, A and TView matching A, a
        // filter that accepts both yields two entries in that order.
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1, T2>(List<TView> into, Func<TView, T1, T2, bool> filter, T1 a1, T2 a2)
        where TView : PlayerInterestView
    {
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1, a2))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1, T2, T3>(List<TView> into, Func<TView, T1, T2, T3, bool> filter, T1 a1, T2 a2, T3 a3)
        where TView : PlayerInterestView
    {
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1, a2, a3))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1, T2, T3, T4>(
        List<TView> into,
        Func<TView, T1, T2, T3, T4, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4
    )
        where TView : PlayerInterestView
    {
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1, a2, a3, a4))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1, T2, T3, T4, T5>(
        List<TView> into,
        Func<TView, T1, T2, T3, T4, T5, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5
    )
        where TView : PlayerInterestView
    {
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1, a2, a3, a4, a5))
                into.Add(view);
    }

    public void GetPlayerViews<TView, T1, T2, T3, T4, T5, T6>(
        List<TView> into,
        Func<TView, T1, T2, T3, T4, T5, T6, bool> filter,
        T1 a1,
        T2 a2,
        T3 a3,
        T4 a4,
        T5 a5,
        T6 a6
    )
        where TView : PlayerInterestView
    {
        // Six extra arguments is the most a listing takes; a filter that needs more can receive a
        // tuple as one of them.
        into.Clear();
        foreach (var v in _playerInterestViews)
            if (v is TView view && filter(view, a1, a2, a3, a4, a5, a6))
                into.Add(view);
    }
}
