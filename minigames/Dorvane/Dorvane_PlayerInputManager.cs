using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Dorvane;

/// <summary>
/// A tap on the left half of the screen steers the blue car, on the right half the red car; A or Left and D or Right
/// do the same from the keyboard. Keyboard, mouse and touches all count in one frame, in that order.
/// </summary>
public sealed class Dorvane_PlayerInputManager : Component
{
    /// <summary>While this is active in the scene no input is taken.</summary>
    public Entity? settingPanel;

    protected override void OnUpdate()
    {
        if (settingPanel is { ActiveInHierarchy: true })
            return;
        var game = Dorvane_GameplayManager.Current;
        if (game is null || !game.gameStarted || game.isGameOver)
            return;

        var width = Screen.Width;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A))
            SendInputToCar(game, 0.25f * width);
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D))
            SendInputToCar(game, 0.75f * width);

        if (Input.GetMouseButtonDown(MouseButton.Left) && !OverButton())
            SendInputToCar(game, Input.MousePosition.X);

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began)
                SendInputToCar(game, touches[i].Position.X);
    }

    // A press on one of the shell's buttons (the settings gear) is the button's, not a steer.
    static bool OverButton() =>
        UiSystem.Current?.Mouse.Hovered is { } hovered && UiSystem.FindHandler<IPointerClickHandler>(hovered) is not null;

    public static void SendInputToCar(Dorvane_GameplayManager? game, float screenX)
    {
        if (game is null)
            return;
        var car = screenX < Screen.Width * 0.5f ? game.blueCar : game.redCar;
        if (car.IsAlive())
            car!.ChangeLane();
    }
}
