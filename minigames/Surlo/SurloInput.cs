using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>The one button: the left mouse button, any touch, or (on a desktop) Space or Up held.</summary>
public static class SurloInput
{
    public static bool Pressed
    {
        get
        {
            if (Input.GetMouseButton(MouseButton.Left))
                return true;
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
            return Input.GetKey(Key.Space) || Input.GetKey(Key.Up) || Input.GetKey(Key.W);
        }
    }
}
