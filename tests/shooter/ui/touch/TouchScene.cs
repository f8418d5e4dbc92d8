/*
 * Runs the touch controls scene without a display and pairs each injected touch or view change
 * with one frame, so a test can assert as soon as the call returns. Views are looked up through
 * the live scene on each access, not cached.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI.Touch;

/// <summary>The touch controls scene run headless at 1280x720 (one canvas unit per pixel), driven by injected touches.</summary>
public sealed class TouchScene : IDisposable
{
    public readonly HeadlessGame Game;

    public TouchScene(bool clearPreferences = true)
    {
        Log.WriteToConsole = false;
        // Stored preferences outlive a scene, so a test of persistence passes false to keep what
        // an earlier one saved.
        if (clearPreferences)
            Preferences.DeleteAll();
        TouchControlsScene.Register();
        Game = HeadlessGame.Open(TouchControlsScene.SceneName);
        Game.RunFrames(3);
    }

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so a hidden input view is still found.
    /// </summary>
    public UIMobileInputView View => Game.Host.Scenes.FindFirst<UIMobileInputView>(includeInactive: true)!;

    public SceneUI UI => View.SceneUI!;

    public T Get<T>()
        where T : UIView => UI.Get<T>()!;

    public static Vector2 At(RectTransform rt) => TouchSpace.Position(rt);

    /// <summary>
    /// MoveTo and Up must reuse this id to continue the same touch.
    /// </summary>
    public void Down(int id, Vector2 p)
    {
        Input.InjectTouch(id, TouchPhase.Began, p);
        Game.RunFrames(1);
    }

    public void MoveTo(int id, Vector2 p)
    {
        Input.InjectTouch(id, TouchPhase.Moved, p);
        Game.RunFrames(1);
    }

    public void Up(int id, Vector2 p)
    {
        Input.InjectTouch(id, TouchPhase.Ended, p);
        Game.RunFrames(1);
    }

    public void Close(UIView v)
    {
        UI.Close(v);
        Game.RunFrames(1);
    }

    public void Open(UIView v)
    {
        UI.Open(v);
        Game.RunFrames(1);
    }
}
