using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>The menu scene's root: it starts itself and opens the main menu, or the lobby for quick play.</summary>
public sealed class Menu : Scene
{
    public Menu() => SelfInitialize = true;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Context.PlayerPreview = Entity.World?.FindFirst<PlayerPreview>(includeInactive: true);
        // The menu is pointed at: a match left behind with the cursor locked must not take it along.
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    protected override IEnumerator OnActivate()
    {
        var inner = base.OnActivate();
        while (inner.MoveNext())
            yield return inner.Current;
        if (Context.UI?.Get<UIMainMenuView>() is { } main)
            Context.UI.Open(main);
        if (ApplicationSettings.IsQuickPlay && Context.UI?.Get<UIMultiplayerView>() is { } multiplayer)
        {
            Context.UI.Open(multiplayer);
            // Without local rooms, opening the view has started quick play already.
            if (Global.Settings?.SimulateLocalRoom != false)
                multiplayer.StartQuickPlay();
        }
    }
}

/// <summary>A component of a match scene that is handed the scene's context when the scene initialises.</summary>
public interface IContextBehaviour
{
    SceneContext? Context { get; set; }
}

/// <summary>
/// The match scene's root, driven by the networking driver: it hands its context to the scene's behaviours and,
/// on activation, brings in the gameplay UI scene and applies the scene's render settings.
/// </summary>
public sealed class Gameplay : Scene
{
    public const string UI_SCENE_NAME = "Varnholt-GameplayUI";

    public string UISceneKeyOrPath = UI_SCENE_NAME;

    World SimulationScene => Context.Runner?.Scene ?? Entity.World!;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        foreach (var behaviour in SimulationScene.GetComponents<IContextBehaviour>(includeInactive: true))
            behaviour.Context = Context;
    }

    protected override System.Collections.IEnumerator OnActivate()
    {
        var inner = base.OnActivate();
        while (inner.MoveNext())
            yield return inner.Current;
        var scenes = EngineHost.Current!.Scenes;
        var before = scenes.Loaded.Select(w => w.Handle).ToHashSet();
        var key = string.IsNullOrWhiteSpace(UISceneKeyOrPath) ? UI_SCENE_NAME : UISceneKeyOrPath;
        // Loaded directly, not through the service's same-name shortcut: another local peer's UI scene may be loading.
        yield return SceneLoadService.YieldWithRealtimeTimeout(scenes.Load(key, LoadMode.Additive), 30, "Load scene '" + key + "'");
        // The newest scene, not one of another local peer's that shares the name.
        var uiScene = scenes.Loaded.LastOrDefault(w => w.IsValid && !before.Contains(w.Handle));
        if (uiScene is null)
        {
            Log.Warning("[Gameplay] Failed to resolve UI scene after load (key='" + key + "')");
            yield break;
        }
        var ui = uiScene.FindFirst<SceneUI>(includeInactive: true);
        if (ui is null && !ApplicationSettings.IsBatchServer)
            Log.Warning("[Gameplay] UI.SceneUI component not found in scene '" + uiScene.Name + "'");
        foreach (var root in uiScene.Roots.ToList())
            root.MoveToWorld(SimulationScene);
        Context.UI = ui;
        yield return SceneLoadService.Unload(uiScene, 20);
        if (ui is not null)
        {
            AddService(ui);
            ui.Activate();
        }
        foreach (var updater in SimulationScene.GetComponents<RenderSettingsUpdater>())
            updater.Process();
    }

    protected override void OnTick()
    {
        base.OnTick();
        // Of several peers in this process only the watched one's scene is drawn; a server draws nothing anyway.
        if (!ApplicationSettings.IsBatchServer && Context.Runner is { } runner && runner.IsVisible != Context.IsVisible)
            runner.IsVisible = Context.IsVisible;
    }

    protected override void OnDeinitialize()
    {
        base.OnDeinitialize();
        Context.UI = null;
    }
}
