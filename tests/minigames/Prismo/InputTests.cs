/*
 * Injects mouse and touch events at the cells' screen positions and reads the outcome from each
 * cell, whose collider is a trigger exactly when the cell is see-through. PrismoPlay opens the
 * real scene, and frames are run after the injections so the game can act on them. A switch is a
 * toggle, so a cell switched twice looks untouched; several checks rest on that.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Prismo.Tests;

/// <summary>Switching cells with the mouse and with fingers.</summary>
public sealed class InputTests
{
    [Fact]
    public void A_tap_switches_a_cells_look_and_its_collider_together()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var cell = play.Cells[4];
        play.Tap(cell);
        Assert.Same(PrismoArt.CubeGlass, cell.Renderer!.Material);
        Assert.True(cell.Collider!.IsTrigger);
        play.Tap(cell);
        Assert.Same(PrismoArt.CubeOpaque, cell.Renderer!.Material);
        Assert.False(cell.Collider!.IsTrigger);
        Assert.Equal(1, play.Cells.Count(c => c == cell));
    }

    [Fact]
    public void Sliding_across_three_cells_switches_each_once_and_holding_still_switches_once()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var cells = play.Cells;
        play.Drag(cells[0], cells[1], cells[2]);
        Assert.All(cells.Take(3), c => Assert.True(play.IsSeeThrough(c)));
        Assert.All(cells.Skip(3), c => Assert.False(play.IsSeeThrough(c)));

        Input.InjectMouseMove(play.ScreenOf(cells[4]));
        Input.InjectMouseButton(MouseButton.Left, true);
        // One switch a frame would make twenty, an even number, and leave the cell opaque.
        play.Game.RunFrames(20);
        Input.InjectMouseButton(MouseButton.Left, false);
        play.Game.RunFrames(1);
        Assert.True(play.IsSeeThrough(cells[4]));
    }

    [Fact]
    public void Two_fingers_switch_two_cells_in_the_same_frame_and_each_finger_once()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var (a, b) = (play.Cells[0], play.Cells[8]);
        Input.InjectTouch(1, TouchPhase.Began, play.ScreenOf(a));
        Input.InjectTouch(2, TouchPhase.Began, play.ScreenOf(b));
        play.Game.RunFrames(1);
        Assert.True(play.IsSeeThrough(a));
        Assert.True(play.IsSeeThrough(b));
        Input.InjectTouch(1, TouchPhase.Stationary, play.ScreenOf(a));
        Input.InjectTouch(2, TouchPhase.Moved, play.ScreenOf(b) + new Vector2(2, 0));
        // A repeat in each of these three frames would bring a cell to four switches, which is
        // opaque again.
        play.Game.RunFrames(3);
        Input.InjectTouch(1, TouchPhase.Ended, play.ScreenOf(a));
        Input.InjectTouch(2, TouchPhase.Ended, play.ScreenOf(b));
        play.Game.RunFrames(1);
        Assert.True(play.IsSeeThrough(a));
        Assert.True(play.IsSeeThrough(b));
    }

    [Fact]
    public void Taps_do_nothing_before_the_start()
    {
        using var play = PrismoPlay.Open();
        play.Game.RunUntil(() => play.Pools.IsReady, 5);
        // Pools are ready before the match starts; without this gap the tap below would prove
        // nothing.
        Assert.False(play.Manager.IsGameStarted);
        play.Tap(play.Cells[4]);
        Assert.False(play.IsSeeThrough(play.Cells[4]));
    }
}
