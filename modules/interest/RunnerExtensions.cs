/*
 * Gives callers one way from a runner to its interest data. The player look-ups go through
 * GetGlobalInterestManager, which adds a manager to the runner's entity when none is found, so
 * even a query can change the entity. GetObjectsInPlayerInterest instead scans the runner's
 * objects against a cell set and shares one static set of ids between calls.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>Interest look-ups on a runner: its global manager (made on first use), a player's manager, view and cells.</summary>
public static class RunnerExtensions
{
    /// <summary>
    /// Scratch space for one scan, cleared at its start. Being static and unsynchronised, it does
    /// not allow scans on several threads at once.
    /// </summary>
    static readonly HashSet<uint> seenObjects = [];

    public static bool TryGetGlobalInterestManager<T>(this NetworkRunner? runner, out T? globalInterestManager, bool createIfNotExists)
        where T : GlobalInterestManager, new()
    {
        globalInterestManager = null;
        if (!runner.IsAlive())
            return false;
        if (runner.GetComponent<T>() is { } found)
        {
            globalInterestManager = found;
            return true;
        }
        if (!createIfNotExists)
            return false;
        // Reached when no T was found. Looking up the base type catches a manager of a different
        // type, and the call then fails with a null result rather than adding a second one.
        if (runner.GetComponent<GlobalInterestManager>() is { } other)
        {
            Log.Error(
                $"Trying to get/create {typeof(T).Name} on {runner.Entity.Name}, but {other.GetType().Name} already exists. This is not allowed!"
            );
            return false;
        }
        Log.Info($"Creating new {typeof(T).Name} on {runner.Entity.Name}");
        globalInterestManager = runner.Entity.AddComponent<T>();
        return true;
    }

    /// <summary>
    /// Null when the runner is null or no longer alive, which lets callers chain with a
    /// null-conditional call.
    /// </summary>
    public static GlobalInterestManager? GetGlobalInterestManager(this NetworkRunner? runner) =>
        runner.TryGetGlobalInterestManager<GlobalInterestManager>(out var m, true) ? m : null;

    public static bool TryGetPlayerInterestManager(
        this NetworkRunner? runner,
        PlayerRef player,
        out PlayerInterestManager? playerInterestManager
    )
    {
        playerInterestManager = null;
        return runner.GetGlobalInterestManager() is { } m && m.TryGetPlayerManager(player, out playerInterestManager);
    }

    public static bool TryGetPlayerInterestView(this NetworkRunner? runner, PlayerRef player, out PlayerInterestView? playerInterestView)
    {
        playerInterestView = null;
        return runner.GetGlobalInterestManager() is { } m && m.TryGetPlayerView(player, out playerInterestView);
    }

    /// <summary>The runner's persistent cell set of a connected player, which the caller clears and refills in place; none for bots and the local player.</summary>
    public static HashSet<int>? GetAreaOfInterestCells(this NetworkRunner? runner, PlayerRef player) =>
        runner.IsAlive() && runner.IsRunning ? runner.GetAreaOfInterestCells(player) : null;

    /// <summary>The networked objects placed in the given cells (the player's own set when none is given).</summary>
    public static bool GetObjectsInPlayerInterest(
        this NetworkRunner? runner,
        PlayerRef player,
        List<NetworkObject> objects,
        HashSet<int>? playerInterestCells = null
    )
    {
        // Cleared before any check, so a false result leaves the list empty instead of holding the
        // previous call's objects.
        objects.Clear();
        if (!runner.IsAlive())
            return false;
        var cells = playerInterestCells ?? runner.GetAreaOfInterestCells(player);
        // No cell set means failure, whereas an existing but empty set returns true with no
        // objects.
        if (cells is null)
            return false;
        seenObjects.Clear();
        // Tests each object's current position, so the result may differ from where it was at an
        // earlier tick. The id is recorded last, only for objects that passed, and stops one
        // listed twice from being added twice.
        foreach (var o in runner.Objects)
            if (o is { IsValid: true } && cells.Contains(InterestGrid.CellOf(o.Transform.Position)) && seenObjects.Add(o.Id.Raw))
                objects.Add(o);
        return true;
    }
}
