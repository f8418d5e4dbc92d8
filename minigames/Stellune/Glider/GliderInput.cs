using Tellimo.Engine;

namespace Tellimo.ZQ;

/// <summary>
/// The one button: any touch on a touch screen, else the left mouse button (or the space bar on a keyboard). A
/// touch screen counts as present once it has reported a touch; from then on the mouse is not read, so a touch
/// that a system mirrors as a mouse press is not counted twice.
/// </summary>
public static class GliderInput
{
    static bool touchScreenSeen;

    static GliderInput() => StaticState.Register(() => touchScreenSeen = false);

    public static bool Held()
    {
        if (Input.TouchCount > 0)
            touchScreenSeen = true;
        if (touchScreenSeen)
        {
            foreach (var t in Input.Touches)
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    return true;
            return false;
        }
        return Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Left) || Input.GetKey(Key.Space);
    }
}
