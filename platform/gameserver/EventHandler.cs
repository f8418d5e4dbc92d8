/*
 * Connects incoming match messages to the scene code that listens for them. EventRouter picks a
 * method here by channel and message type; system, game and match events each go to their own list
 * through Broadcast, while errors become a popup. Player join and leave values are first parsed by
 * ReadRoster, and nothing is broadcast when that fails. InstallBootstrap has to run before the
 * engine raises BeforeFirstScene, so that Bootstrap can create the instance EventRouter looks up.
 */
using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.SDK.Managers;

/// <summary>
/// Keeps the three listener lists, fans each received match message out to them, and offers the senders the game
/// shell and the games call. One handler serves the boot, matchmaking and game scenes alike.
/// </summary>
public sealed partial class EventHandler : GenericSingleton<EventHandler>
{
    public const string ObjectName = "EventHandler (Singleton)";

    readonly List<INakamaSystemEvents> systemListeners = [];
    readonly List<INakamaGameEvents> gameListeners = [];
    readonly List<INakamaMatchEvents> matchListeners = [];

    /// <summary>
    /// These are read-only views of the live lists, not copies, so registering a new listener
    /// during an enumeration makes that enumeration throw.
    /// </summary>
    public IReadOnlyList<INakamaSystemEvents> SystemListeners => systemListeners;
    public IReadOnlyList<INakamaGameEvents> GameListeners => gameListeners;
    public IReadOnlyList<INakamaMatchEvents> MatchListeners => matchListeners;

    /// <summary>Creates the handler before the first scene loads, unless one exists.</summary>
    public static void Bootstrap()
    {
        if (Exists)
            return;
        new Entity(ObjectName).AddComponent<EventHandler>();
    }

    /// <summary>Makes <see cref="Bootstrap"/> run before the engine's first scene.</summary>
    public static void InstallBootstrap(EngineHost host) => host.BeforeFirstScene += Bootstrap;

    public override void Initialize()
    {
        base.Initialize();
        // Persistence is what lets one handler outlive a scene change. It is requested only when
        // the entity sits in a loaded world that is not persistent yet; a null world fails the
        // pattern too.
        if (Entity.World is { IsPersistent: false, IsLoaded: true })
            Entity.MakePersistent();
    }

    public void RegisterSystemListener(INakamaSystemEvents? listener) => Add(systemListeners, listener);

    public void RegisterGameListener(INakamaGameEvents? listener) => Add(gameListeners, listener);

    public void RegisterMatchListener(INakamaMatchEvents? listener) => Add(matchListeners, listener);

    public void UnregisterSystemListener(INakamaSystemEvents? listener) => Remove(systemListeners, listener);

    public void UnregisterGameListener(INakamaGameEvents? listener) => Remove(gameListeners, listener);

    public void UnregisterMatchListener(INakamaMatchEvents? listener) => Remove(matchListeners, listener);

    static void Add<T>(List<T> list, T? listener)
        where T : class
    {
        // Ignores null and a listener already in the list, so registering twice does not deliver a
        // message twice. Listeners are told in registration order.
        if (listener is not null && !list.Contains(listener))
            list.Add(listener);
    }

    static void Remove<T>(List<T> list, T? listener)
        where T : class
    {
        if (listener is not null)
            list.Remove(listener);
    }

    public void BroadcastCountdownStart(string value)
    {
        Log.Info("BroadcastCountdownStart: " + value);
        Broadcast(systemListeners, l => l.OnCountdownStart(value), nameof(BroadcastCountdownStart));
    }

    public void BroadcastCountdownTick(string value) =>
        Broadcast(systemListeners, l => l.OnCountdownTick(value), nameof(BroadcastCountdownTick));

    public void BroadcastMatchStart(string value) => Broadcast(systemListeners, l => l.OnMatchStart(value), nameof(BroadcastMatchStart));

    public void BroadcastMatchEnd(string value) => Broadcast(systemListeners, l => l.OnMatchEnd(value), nameof(BroadcastMatchEnd));

    public void BroadcastGameTimerTick(string value) =>
        Broadcast(systemListeners, l => l.OnGameTimerTick(value), nameof(BroadcastGameTimerTick));

    public void HandleGameJsonMessage(BaseMessage message) => BroadcastGameMessage(message);

    public void BroadcastGameMessage(BaseMessage message) =>
        Broadcast(gameListeners, l => l.OnGameMessage(message), nameof(BroadcastGameMessage));

    public void BroadcastGameLoading(string value) => Broadcast(matchListeners, l => l.OnGameLoad(value), nameof(BroadcastGameLoading));

    public void OnMatchPlayerJoined(string value)
    {
        if (ReadRoster(value) is { } roster)
            Broadcast(matchListeners, l => l.OnMatchPlayerJoined(roster), nameof(OnMatchPlayerJoined));
    }

    public void OnMatchPlayerLeft(string value)
    {
        if (ReadRoster(value) is { } roster)
            Broadcast(matchListeners, l => l.OnMatchPlayerLeft(roster), nameof(OnMatchPlayerLeft));
    }

    /// <summary>
    /// No listener list is involved: the value's text goes straight to the popup.
    /// </summary>
    public void OnError(string value) => Popups.Show(PopupTexts.OopsTitle, value);

    static JoinedPlayers? ReadRoster(string value)
    {
        try
        {
            // An absent value arrives here as empty text, which is not JSON and takes the catch
            // path; the JSON text null gives a null roster and takes the branch below. Both end in
            // null, so the callers skip the broadcast.
            var roster = System.Text.Json.JsonSerializer.Deserialize<JoinedPlayers>(value, Json.General);
            if (roster is null)
                Log.Error("[EventHandler] Roster is empty: " + value);
            else
            {
                // Fills in what listeners would otherwise have to test for: a missing players map
                // becomes empty, and a player without metadata gets a default object. A null
                // player entry stays null in the map.
                roster.players ??= [];
                foreach (var p in roster.players.Values)
                    if (p is not null)
                        p.playerMetaData ??= new PlayerMetaData();
            }
            return roster;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Exception(e, "[EventHandler] Roster could not be read");
            return null;
        }
    }

    /// <summary>
    /// Walks a snapshot of the list, so a listener may register or unregister while it is told. A listener that
    /// throws ends this message's broadcast; the lists and later messages are unaffected.
    /// </summary>
    static void Broadcast<T>(List<T> list, Action<T> call, string name)
    {
        if (list.Count == 0)
            return;
        // A listener removed while the loop runs still gets the current message, and one added
        // waits for the next. With three listeners, a throw in the second means the third is not
        // told.
        var snapshot = list.ToArray();
        try
        {
            foreach (var listener in snapshot)
                call(listener);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[EventHandler] " + name + " failed");
        }
    }
}
