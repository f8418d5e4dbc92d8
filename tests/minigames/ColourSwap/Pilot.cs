using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.ColourSwap.Tests;

/// <summary>
/// A scripted player that taps through the mouse only: for the nearest wall ahead it looks at each lane, and when its
/// own cube and the wall's cube are in the same state it taps its own cube, one tap at a time.
/// </summary>
sealed class Pilot(RunnerHub hub)
{
    public int Taps;

    /// <summary>Swap through the game's own call rather than the mouse: for a real window, whose pointer is the OS's.</summary>
    public bool Direct;
    bool pressed;

    public void Step()
    {
        if (pressed)
        {
            Input.InjectMouseButton(MouseButton.Left, false);
            pressed = false;
            return;
        }
        if (hub.Player is not { } player || Camera.Main is not { } camera)
            return;
        var z = player.Transform.Position.Z;
        var wall = hub.Walls().FirstOrDefault(w => w.Transform.Position.Z > z + 0.6f && w.GetComponent<Obstacle>()!.Enabled);
        if (wall is null)
            return;
        var mine = Obstacle.Cubes(player).ToList();
        var theirs = RunnerHub.CubeColliders(wall);
        for (var i = 0; i < mine.Count; i++)
        {
            if (mine[i].GetComponent<Tellimo.Engine.Physics.BoxCollider>()!.IsTrigger != theirs[i].IsTrigger)
                continue;
            Taps++;
            if (Direct)
            {
                player.GetComponent<ColorSwap>()!.Swap(mine[i]);
                return;
            }
            var screen = camera.WorldToScreenPoint(mine[i].Transform.Position);
            Input.InjectMouseMove(new Vector2(screen.X, screen.Y));
            Input.InjectMouseButton(MouseButton.Left, true);
            pressed = true;
            return;
        }
    }

    public void Play(double seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && hub.Player is not null; i++)
        {
            Step();
            hub.Game.RunFrames(1);
        }
    }
}
