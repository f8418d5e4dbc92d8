using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The one place where the shooter loads and unloads whole scenes. Each operation is a routine that the caller runs
/// to its end inside its own. A load goes through the content address first and falls back to the scene's plain
/// name only when that fails. Every wait is bounded in real time: past the limit the caller goes on as if the
/// operation had finished, while the operation itself keeps running, so a slow load is never started twice.
/// </summary>
public static class SceneLoadService
{
    /// <summary>Loads by content address first. Nothing changes it; it names the order of the two ways in.</summary>
    public const bool UseContentSystem = true;

    /// <summary>The shortest wait any limit gives.</summary>
    public const float MinimumTimeout = 0.5f;

    static SceneManager Scenes => EngineHost.Current!.Scenes;

    /// <summary>Adds a scene beside the loaded ones; one of that name already loaded is only made active when asked.</summary>
    public static IEnumerator LoadAdditive(string? key, float timeout, bool setActive)
    {
        if (string.IsNullOrWhiteSpace(key))
            yield break;
        if (Scenes.Get(key) is { } loaded)
        {
            if (setActive)
                SetActive(loaded);
            yield break;
        }
        yield return Load(key, LoadMode.Additive, timeout, setActive, "");
    }

    /// <summary>Replaces every scene with this one; nothing happens when it already is the only scene.</summary>
    public static IEnumerator LoadSingle(string? key, float timeout)
    {
        Log.Info("SceneLoadService.LoadSingle: Loading single scene '" + key + "'");
        if (string.IsNullOrWhiteSpace(key))
            yield break;
        if (Scenes.Get(key) is { } loaded && Scenes.Loaded.Count == 1)
        {
            SetActive(loaded);
            yield break;
        }
        yield return Load(key, LoadMode.Single, timeout, true, " (Single)");
    }

    static IEnumerator Load(string key, LoadMode mode, float timeout, bool setActive, string kind)
    {
        var name = SceneName(key);
        if (UseContentSystem)
        {
            var op = Scenes.Load(key, mode);
            yield return YieldWithRealtimeTimeout(op, timeout, $"Content load scene{kind} '{key}'");
            if (!op.IsDone)
                yield break; // still loading: a second copy must not be started beside it
            if (op.Succeeded && op.World is { IsValid: true } world)
            {
                if (setActive)
                    SetActive(world);
                yield break;
            }
            if (name == key)
                yield break; // the plain name is what just failed: there is nothing else to try
            Log.Warning(
                $"SceneLoadService: the content system failed to load{(mode == LoadMode.Single ? " the single scene" : "")} '{key}' ({op.Error}); loading '{name}' by name instead."
            );
        }
        var fallback = Scenes.Load(name, mode);
        yield return YieldWithRealtimeTimeout(fallback, timeout, $"Load scene{kind} '{name}'");
        if (setActive && fallback.World is { IsValid: true } loaded)
            SetActive(loaded);
    }

    /// <summary>Unloads one scene by its handle, so a scene of the same name that another peer runs stays.</summary>
    public static IEnumerator Unload(World? scene, float timeout)
    {
        Log.Info("SceneLoadService.Unload: Unloading scene '" + scene?.Name + "'");
        if (scene is not { IsValid: true } || scene.IsPersistent)
            yield break;
        yield return YieldWithRealtimeTimeout(Scenes.Unload(scene), timeout, $"Unload scene '{scene.Name}'");
    }

    /// <summary>Unloads the first loaded scene of that name; nothing, and no log, when none is.</summary>
    public static IEnumerator UnloadByName(string name, float timeout)
    {
        if (Scenes.Get(name) is { } scene)
            yield return Unload(scene, timeout);
    }

    /// <summary>
    /// Waits for the operation to finish, but no longer than <paramref name="timeout"/> seconds of real time (at
    /// least half a second), so a paused game's clock cannot hold it.
    /// </summary>
    public static IEnumerator YieldWithRealtimeTimeout(SceneOperation? operation, float timeout, string description)
    {
        var deadline = Time.RealtimeSinceStartup + Math.Max(timeout, MinimumTimeout);
        while (operation is { IsDone: false })
        {
            if (Time.RealtimeSinceStartup >= deadline)
            {
                Log.Warning(
                    string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "{0} timed out after {1}s, continuing.",
                        description,
                        timeout
                    )
                );
                yield break;
            }
            yield return null;
        }
        if (operation is { Succeeded: false, Error: { } error })
            Log.Warning(description + " failed: " + error);
    }

    /// <summary>A scene's name is the file stem of its address.</summary>
    public static string SceneName(string key) => Path.GetFileNameWithoutExtension(key.Replace('\\', '/'));

    static void SetActive(World scene)
    {
        try
        {
            Scenes.SetActive(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "SceneLoadService: the scene '" + scene.Name + "' could not be made active");
        }
    }
}
