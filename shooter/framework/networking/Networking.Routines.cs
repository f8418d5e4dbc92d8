/*
 * Takes one peer into a match, takes it out again and brings back the menu, as routines that
 * advance over many frames. The driver's update starts ConnectPeerRoutine, DisconnectPeerRoutine
 * or LoadMenuRoutine only while the shared coroutine field is null, so these three do not overlap.
 * A join that fails a check goes through DisconnectAndEnd, which is the same teardown a lost
 * connection gets. What the routines leave in the peer (Loaded, WasConnected and the remaining
 * tries) decides what the driver starts next. Scene changes go through ShowLoadingSceneRoutine and
 * UnloadOrReset, while Try and GuardedStep turn exceptions into results the sequences can act on.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Framework;

// The connect, disconnect and menu sequences. Each writes StatusDescription as it goes (the loading screen shows it)
// and clears the driver's routine handle as its last step.
public sealed partial class Networking
{
    /// <summary>
    /// Needs a running engine host: without one the access throws.
    /// </summary>
    static SceneManager Scenes => EngineHost.Current!.Scenes;

    static double Now => EngineHost.Current!.Time.RealtimeSinceStartup;

    /// <summary>
    /// Both limits are in seconds on the Now clock. Waits that fail log the cause, yield
    /// DisconnectAndEnd and then break, so no later step runs on a peer that has been taken down.
    /// </summary>
    IEnumerator ConnectPeerRoutine(GamePeer peer, float connectionTimeout, float loadTimeout)
    {
        // Set before the first yield, so a join that throws half-way leaves a peer that is loaded
        // but not connected. The driver answers that state with a disconnect rather than a second
        // connect.
        peer.Loaded = true;
        // A try is spent at the start, so a join that fails or throws has already paid for it. A
        // reconnection that succeeds gets its try back at the end of this routine.
        if (peer.WasConnected)
            peer.ReconnectionTries--;
        else
            peer.ConnectionTries--;

        var active = Scenes.ActiveWorld;
        StatusDescription = active.Name;
        // The loading screen is skipped when the requested map is already active, or when the
        // loading scene itself is.
        if (!IsSameScene(active.Address, peer.Request.ScenePath) && active.Name != loadingScene)
        {
            StatusDescription = "Show loading scene";
            Log("Show loading scene");
            yield return ShowLoadingSceneRoutine(true, 1);
            // The world that was active may be the map of another local peer in this session;
            // unloading it would end that peer's match.
            var ownScene = currentSession?.GamePeers.Any(p => p.LoadedScene == active) == true;
            if (!ownScene && active.IsValid && !active.IsPersistent)
            {
                if (active.FindFirst<Scene>() is { } previous)
                {
                    Log("Deinitializing Scene");
                    Try(previous.Deinitialize, "Scene.Deinitialize");
                }
                StatusDescription = "Unloading scene " + active.Name;
                Log("Unloading scene " + active.Name);
                yield return UnloadOrReset(active);
            }
        }

        // The clock starts after the loading screen and the unloading, so their time does not
        // count against the connection.
        var start = Now;
        var deadline = start + connectionTimeout;
        var peerName = peer.Name;
        Tellimo.Engine.Log.Warning("Starting " + peerName + " ...");
        StatusDescription = "Starting network connection";
        yield return null;

        var pool = new NetworkObjectPool();
        var runner = NetworkRunner.Create(peerName, Scenes.Persistent);
        var sceneManager = runner.Entity.AddComponent<NetworkSceneManager>();
        // The peer gets the runner and scene manager before the start is awaited, because
        // DisconnectPeerRoutine finds them through the peer when a start fails or times out.
        peer.Runner = runner;
        peer.SceneManager = sceneManager;
        peer.LoadedScene = null;
        Log($"Starting runner - Peer {peer.ID}");
        var startTask = sceneManager.StartAsync(runner, peer, pool);
        var withdrawn = false;

        // The task is polled once a frame instead of being waited on, which would block the frame
        // loop. Leaving the loop on time-out needs no flag, since the success test below reads the
        // task itself.
        while (!startTask.IsCompleted)
        {
            yield return null;
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error(
                    $"{peerName} start timeout! IsCompleted: {startTask.IsCompleted} IsCanceled: {startTask.IsCanceled} IsFaulted: {startTask.IsFaulted}"
                );
                break;
            }
            // StopGame clears ConnectionRequested, and so does the driver when a new session is
            // pending. This check lets the routine give way without waiting for the deadline.
            if (currentSession is not { ConnectionRequested: true })
            {
                Log("Connection no longer requested, stopping the connect routine");
                withdrawn = true;
                break;
            }
        }
        if (withdrawn)
        {
            // The game was stopped while this peer was still starting (quitting during a reconnect): no failure.
            yield return DisconnectAndEnd(peer);
            yield break;
        }
        if (!startTask.IsCompletedSuccessfully)
        {
            // Only a faulted task carries an exception; one that timed out or was cancelled takes
            // the other branch.
            if (startTask.Exception is { } error)
                Tellimo.Engine.Log.Exception(error, peerName + " failed to start!");
            else
                Tellimo.Engine.Log.Error(peerName + " failed to start!");
            TellServerGone(peer);
            yield return DisconnectAndEnd(peer);
            yield break;
        }
        var result = startTask.Result;
        Log($"StartGame() Result: {result} - Peer {peer.ID}");
        if (!result.Ok)
        {
            Tellimo.Engine.Log.Error($"{peerName} failed to start! Result: {result}");
            var reason = result.Message.Length > 0 ? result.Message : result.Reason.ToString();
            // A dedicated server keeps trying; anyone else goes back to the menu and is told why.
            if (!ApplicationSettings.IsBatchServer)
                StopGame();
            // Must come after StopGame, which resets ErrorStatus to empty. For "GameNotFound", a
            // peer that had been in the match shows "Server Closed", while a first attempt shows
            // "Game Not Found".
            ErrorStatus = peer.WasConnected && reason == "GameNotFound" ? STATUS_SERVER_CLOSED : StringToLabel(reason);
            yield return DisconnectAndEnd(peer);
            yield break;
        }

        // The remaining waits share this one deadline, and unused connection time carries over.
        // With 10 and 45 seconds it falls 55 seconds after the start, so a runner that was up
        // after 3 seconds leaves 52 for the rest.
        deadline += loadTimeout;
        Log($"Waiting for connection - Peer {peer.ID}");
        StatusDescription = "Waiting for server connection";
        while (!peer.IsConnected)
        {
            yield return null;
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error($"{peerName} start timeout! Running: {runner.IsRunning}");
                TellServerGone(peer);
                yield return DisconnectAndEnd(peer);
                yield break;
            }
        }

        Log($"Loading gameplay scene - Peer {peer.ID}");
        StatusDescription = "Loading gameplay scene";
        // The pattern holds the loop for a missing scene as well as for one that is not valid yet.
        while (sceneManager.SimulationScene is not { IsValid: true })
        {
            yield return null;
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error(peerName + " scene load timeout!");
                yield return DisconnectAndEnd(peer);
                yield break;
            }
        }
        Tellimo.Engine.Log.Warning($"{peerName} started in {Now - start:0.00}s");
        peer.LoadedScene = sceneManager.SimulationScene;
        // One process has one active scene but may run several peers, so only the first peer
        // claims it. A failure here is logged and the join goes on.
        if (peer.ID == 0)
            Try(() => Scenes.SetActive(peer.LoadedScene), "Setting the active scene");

        StatusDescription = "Waiting for gameplay scene load";
        var root = sceneManager.GameplayScene;
        while (root is null)
        {
            yield return null;
            root = sceneManager.GameplayScene;
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error(peerName + " GameplayScene query timeout!");
                yield return DisconnectAndEnd(peer);
                yield break;
            }
        }

        Log($"Scene.PrepareContext() - Peer {peer.ID}");
        // The context is read from the scene only after this has succeeded.
        if (!Try(root.PrepareContext, peerName + " Scene.PrepareContext()"))
        {
            yield return DisconnectAndEnd(peer);
            yield break;
        }
        var context = root.Context;
        context.Runner = runner;
        // Only peer 0 starts with view and input; the driver's SwitchPeers and ValidatePeers
        // change these flags later through peer.Context.
        context.IsVisible = peer.ID == 0;
        context.HasInput = peer.ID == 0;
        context.PeerUserID = peer.UserID;
        peer.Context = context;
        // Objects spawned from here on are made with the peer's context.
        pool.Context = context;

        StatusDescription = "Waiting for networked game";
        var game = root.Entity.GetComponentInChildren<NetworkGame>(includeInactive: true);
        // Three things must hold: the component is found, it has a network object, and this runner
        // knows that object. Inactive children are searched too, as the game may not be active
        // yet.
        while (game is null || game.Object is not { } o || !runner.Exists(o))
        {
            Log($"Waiting for NetworkGame - Peer {peer.ID}");
            yield return null;
            // Searches again only until the component is found; after that the loop waits for its
            // network object alone.
            game ??= root.Entity.GetComponentInChildren<NetworkGame>(includeInactive: true);
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error(peerName + " start timeout! Network game not started properly.");
                yield return DisconnectAndEnd(peer);
                yield break;
            }
            if (currentSession is not { ConnectionRequested: true })
            {
                Log("Connection no longer requested");
                yield return DisconnectAndEnd(peer);
                yield break;
            }
        }

        StatusDescription = "Waiting for gameplay load";
        Log($"NetworkGame.Initialize() - Peer {peer.ID}");
        context.NetworkGame = game;
        if (!Try(() => game.Initialize(peer.Request.GameplayType), peerName + " NetworkGame.Initialize()"))
        {
            yield return DisconnectAndEnd(peer);
            yield break;
        }
        // The mode is not ready when Initialize returns, so the context is polled until one
        // appears there.
        while (context.GameplayMode is null)
        {
            Log($"Waiting for GameplayMode - Peer {peer.ID}");
            yield return null;
            if (Now >= deadline)
            {
                Tellimo.Engine.Log.Error(peerName + " start timeout! Gameplay mode not started properly.");
                yield return DisconnectAndEnd(peer);
                yield break;
            }
        }

        StatusDescription = "Activating scene";
        Log($"Scene.Initialize() - Peer {peer.ID}");
        if (!Try(root.Initialize, peerName + " Scene.Initialize()"))
        {
            yield return DisconnectAndEnd(peer);
            yield break;
        }
        Log($"Scene.Activate() - Peer {peer.ID}");
        // Try covers a single call, but Activate is a routine spread over frames, so its
        // exceptions have to be caught at each step.
        var activation = new GuardedStep(root.Activate(), peerName + " Scene.Activate()");
        yield return activation;

        StatusDescription = "Activating network game";
        Log($"NetworkGame.Activate() - Peer {peer.ID}");
        // Failed is final here because the yield above returns only once the step has ended. The
        // short circuit keeps the game from being activated in a scene whose activation failed.
        if (activation.Failed || !Try(game.Activate, peerName + " NetworkGame.Activate()"))
        {
            yield return DisconnectAndEnd(peer);
            yield break;
        }

        // The loading scene may never have been shown, if the requested map was already active
        // when the join began.
        if (Scenes.IsLoaded(loadingScene))
        {
            yield return null;
            Log("Hide loading scene");
            yield return ShowLoadingSceneRoutine(false, 1);
        }
        // Tested before WasConnected is set, so a first connection gains no try. A reconnection
        // goes, for instance, from 3 to 2 at the start and back to 3 here, so only failed ones use
        // up the allowance.
        if (peer.WasConnected)
            peer.ReconnectionTries++;
        peer.WasConnected = true;
        coroutine = null;
        Log($"ConnectPeerRoutine finished - Peer {peer.ID}");
    }

    /// <summary>
    /// A peer that was in the match and has no reconnection left found its server silent: the server is gone (its
    /// process killed, its machine off), and the menu says so rather than coming back without a word.
    /// </summary>
    void TellServerGone(GamePeer peer)
    {
        // The try for this attempt is already spent, so CanConnect tells whether another will
        // follow. An error message already set is kept.
        if (peer.WasConnected && !peer.CanConnect && ErrorStatus.Length == 0)
            ErrorStatus = STATUS_SERVER_CLOSED;
    }

    IEnumerator DisconnectAndEnd(GamePeer peer)
    {
        Log($"Starting DisconnectPeerRoutine - Peer {peer.ID}");
        // The caller's routine resumes after this, so it must break straight away.
        yield return DisconnectPeerRoutine(peer);
        coroutine = null;
    }

    /// <summary>
    /// Takes down a peer in any stage of joining, so each part is checked before use. It leaves
    /// ConnectionRequested alone: if the session still wants the connection and the peer has tries
    /// left, the driver connects it again afterwards.
    /// </summary>
    IEnumerator DisconnectPeerRoutine(GamePeer peer)
    {
        StatusDescription = "Disconnecting from server";
        // Read before the shutdown, since the scene is only asked of a runner that is still
        // running.
        var scene = peer.Runner.IsAlive() && peer.Runner!.IsRunning ? peer.Runner.Scene : null;
        if (peer.Runner.IsAlive() && peer.Runner!.IsServer)
        {
            Log("Closing the room");
            peer.SceneManager?.CloseRoom();
        }
        // A peer that failed early may have no LoadedScene yet, so the scene manager's simulation
        // scene is the last resort.
        if (scene is not { IsValid: true })
            scene = peer.LoadedScene ?? peer.SceneManager?.SimulationScene;
        // The scene is deinitialized while the runner still exists; the shutdown follows.
        if (scene is { IsValid: true } && scene.FindFirst<Scene>(includeInactive: true) is { } root)
        {
            Log("Deinitializing Scene");
            Try(root.Deinitialize, "Scene.Deinitialize");
        }
        if (peer.Runner.IsAlive())
        {
            var runner = peer.Runner!;
            Tellimo.Engine.Log.Warning("Shutdown " + runner.Entity.Name + " ...");
            // Shutdown and destroy are guarded separately, so a shutdown that throws does not
            // leave the runner's entity behind.
            Try(() => runner.Shutdown(), "Runner shutdown");
            Try(runner.Entity.Destroy, "Runner destroy");
        }
        Log("Show loading scene");
        // The loading scene is made active before the gameplay scene is unloaded.
        yield return ShowLoadingSceneRoutine(true, 1);
        yield return CleanupMemory("Pre-GameplayUnload");
        StatusDescription = "Unloading gameplay scene";
        yield return null;
        // By handle, never by name: another local peer may run a scene of the same name.
        if (scene is { IsValid: true })
        {
            Tellimo.Engine.Log.Warning("Unloading valid scene " + scene.Name);
            yield return UnloadOrReset(scene);
        }
        // Cleared only after the unload. Loaded going false is what allows the driver to connect
        // this peer again; had the routine thrown earlier, Loaded would still be true and the
        // driver would start another disconnect.
        peer.Runner = null;
        peer.Loaded = false;
        peer.SceneManager = null;
        peer.LoadedScene = null;
        coroutine = null;
        Log($"DisconnectPeerRoutine finished - Peer {peer.ID}");
    }

    /// <summary>
    /// Fades the loading screen in or out, loading its scene first if it is absent. The additional
    /// time always falls while the screen covers the view: after the fade in, or before the fade
    /// out.
    /// </summary>
    IEnumerator ShowLoadingSceneRoutine(bool show, float additionalTime)
    {
        var loading = Scenes.Get(loadingScene);
        StatusDescription = loading?.Name ?? loadingScene;
        if (loading is null)
        {
            yield return SceneLoadService.LoadAdditive(loadingScene, 20, setActive: false);
            loading = Scenes.Get(loadingScene);
        }
        if (show && loading is { IsValid: true })
        {
            StatusDescription = "Setting active scene to loading scene ";
            Log("Setting active scene to loading scene '" + loading.Name + "'");
            // C# forbids a yield inside a try block that has a catch, so only the call is enclosed
            // and the waits follow it. A failure is logged and the sequence goes on.
            try
            {
                Scenes.SetActive(loading);
            }
            catch (Exception e)
            {
                StatusDescription = "Fail to active scene to loading scene ";
                Tellimo.Engine.Log.Exception(e, "Setting the loading scene active failed");
            }
            yield return null;
            yield return null;
        }
        if (!show && additionalTime > 0)
            yield return Wait.Realtime(additionalTime);
        yield return null;
        if (loading is { IsValid: true } && loading.FindFirst<LoadingScene>() is { } screen)
        {
            if (show)
                screen.FadeIn();
            else
                screen.FadeOut();
            // A fade that never reports its end must not hold up the driver, so the wait is
            // limited to 3 seconds. IsAlive ends it sooner if the screen is destroyed meanwhile.
            var limit = Now + 3;
            while (screen.IsAlive() && screen.IsFading)
            {
                if (Now >= limit)
                {
                    Tellimo.Engine.Log.Warning("LoadingScene fade timed out after 3s, continuing.");
                    break;
                }
                yield return null;
            }
        }
        if (show && additionalTime > 0)
            yield return Wait.Realtime(additionalTime);
        if (!show && loading is { IsValid: true })
            yield return SceneLoadService.Unload(loading, 20);
    }

    IEnumerator LoadMenuRoutine()
    {
        var menu = Global.Settings?.MenuScene ?? "Varnholt-Menu";
        var loaded = Scenes.Loaded;
        // With the menu as the only loaded scene there is nothing to do, and the loading screen is
        // not flashed up.
        if (loaded.Count == 1 && loaded[0].Name == menu)
        {
            coroutine = null;
            yield break;
        }
        StatusDescription = "Unloading gameplay scenes";
        yield return ShowLoadingSceneRoutine(true, 1);
        if (Scenes.Get(loadingScene) is { } loading)
        {
            Try(() => Scenes.SetActive(loading), "Setting the loading scene active");
            yield return null;
        }
        yield return CleanupMemory("Pre-MenuUnload");
        // Runs backwards so that removing a scene does not shift those still to be visited.
        for (var i = Scenes.Loaded.Count - 1; i >= 0; i--)
        {
            // One unload can remove several scenes when it falls back to the reset. If four are
            // loaded and the reset at index 3 leaves one, indexes 2 and 1 are skipped here.
            if (i >= Scenes.Loaded.Count)
                continue;
            var scene = Scenes.Loaded[i];
            if (scene.Name == loadingScene || scene.IsPersistent)
                continue;
            yield return UnloadOrReset(scene);
        }
        StatusDescription = "Loading menu scene";
        yield return null;
        yield return SceneLoadService.LoadAdditive(menu, 30, setActive: false);
        var world = Scenes.Get(menu);
        yield return ShowLoadingSceneRoutine(false, 1);
        // If the menu did not load, this is skipped and the routine still ends, leaving the driver
        // free.
        if (world is { IsValid: true })
            Try(() => Scenes.SetActive(world), "Setting the menu scene active");
        coroutine = null;
    }

    /// <summary>
    /// Unloads a scene by its handle; one still there a frame after the limit is cleared away by loading the
    /// loading scene as the only scene.
    /// </summary>
    IEnumerator UnloadOrReset(World scene)
    {
        // Callers have put the loading screen up before this, so neither the unload nor the
        // fallback shows.
        yield return SceneLoadService.Unload(scene, 30);
        yield return null;
        if (scene.IsValid)
            yield return ForceResetToLoadingSceneSingle("Unload '" + scene.Name + "' timed out", 30);
    }

    IEnumerator ForceResetToLoadingSceneSingle(string reason, float timeout)
    {
        Tellimo.Engine.Log.Warning("Force reset to loading scene (Single) due to: " + reason);
        yield return SceneLoadService.LoadSingle(loadingScene, timeout);
        yield return null;
        if (Scenes.Get(loadingScene) is { IsValid: true } loading)
            Try(() => Scenes.SetActive(loading), "Setting the loading scene active");
    }

    /// <summary>Collects garbage twice around the pending finalizers; assets are code-built and owned by their scenes.</summary>
    IEnumerator CleanupMemory(string label)
    {
        Log("CleanupMemory start - " + label);
        try
        {
            // An object with a finalizer outlives the first collection; its memory can be
            // reclaimed only by a collection after the finalizer has run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        catch (Exception e)
        {
            Tellimo.Engine.Log.Exception(e, "CleanupMemory " + label + " failed");
        }
        Log("CleanupMemory done - " + label);
        // Makes the method an iterator so that routines can yield it. The work itself is done in
        // one step and blocks the frame until it ends.
        yield break;
    }

    /// <summary>Runs <paramref name="action"/>; a failure is logged under <paramref name="what"/> and gives false.</summary>
    static bool Try(Action action, string what)
    {
        // The join stops on false, while the teardown ignores the result so that its later steps
        // still run.
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Tellimo.Engine.Log.Exception(e, what + " failed");
            return false;
        }
    }

    /// <summary>
    /// A routine step of the join, run with the routines it waits on, whose failure (in any of them) is logged and
    /// noted rather than ending the join's own routine, so the join can take the peer down as after a time-out.
    /// </summary>
    sealed class GuardedStep(IEnumerator routine, string what) : IEnumerator, IDisposable
    {
        /// <summary>
        /// The innermost open routine is on top, and the ones below wait for it.
        /// </summary>
        readonly Stack<IEnumerator> stack = new([routine]);

        public bool Failed { get; private set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // Loops until there is a value to hand out, so entering or leaving a nested routine
            // costs no extra frame. If the outer routine yields an inner one, the inner one's
            // first step runs in this same call.
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Tellimo.Engine.Log.Exception(e, what + " failed");
                    // Set before returning false, which to the waiting join looks like an ordinary
                    // end; this flag is the only difference.
                    Failed = true;
                    Dispose();
                    return false;
                }
                // A finished routine is removed and the loop resumes the one that yielded it.
                if (!moved)
                {
                    stack.Pop();
                    (top as IDisposable)?.Dispose();
                }
                else if (top.Current is IEnumerator nested)
                    stack.Push(nested);
                else
                {
                    // Anything that is not itself a routine, such as null for one frame, goes to
                    // whatever runs this step.
                    Current = top.Current;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>Ends the routines still open, their own clean-up included.</summary>
        public void Dispose()
        {
            // Goes from the innermost routine outwards, so finally blocks run in the usual order.
            // Each is popped before it is disposed, so a second call finds the stack empty and
            // does nothing.
            while (stack.Count > 0)
                (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
