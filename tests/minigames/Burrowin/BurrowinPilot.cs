using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Burrowin.Tests;

/// <summary>
/// A scripted player: it holds the joystick with the mouse and, for the next obstacle still ahead, steers to the
/// nearest point of the craft's reach that the obstacle's parts will not cover when it arrives.
/// </summary>
internal sealed class BurrowinPilot(BurrowinGame g)
{
    /// <summary>Extra room kept from every part, on top of the craft's radius.</summary>
    public float Margin = 0.45f;

    static readonly Vector2[] Candidates = BuildCandidates();

    static Vector2[] BuildCandidates()
    {
        var list = new List<Vector2> { Vector2.Zero };
        for (var m = 1; m <= 8; m++)
        for (var k = 0; k < 32; k++)
        {
            var a = MathF.Tau * k / 32;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (m / 8f));
        }
        return [.. list];
    }

    /// <summary>Flies with the mouse on the joystick for up to <paramref name="seconds"/>, or until the run ends.</summary>
    public void Fly(double seconds)
    {
        var stick = g.Stick;
        var rt = stick.Entity.RectTransform!;
        var canvas = rt.Canvas!;
        var center = canvas.ToInputPixels(rt.CanvasCenter);
        Input.InjectMouseMove(center);
        g.Game.RunFrames(1);
        Input.InjectMouseButton(MouseButton.Left, true);
        g.Game.RunFrames(1);
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && g.Manager is { isGameOver: false }; i++)
        {
            var want = Choose();
            Input.InjectMouseMove(center + want * stick.range * canvas.ScaleFactor);
            g.Game.RunFrames(1);
        }
        Input.InjectMouseButton(MouseButton.Left, false);
        g.Game.RunFrames(1);
    }

    /// <summary>One frame's choice put straight on the stick (for a window whose own mouse would fight injected moves).</summary>
    public void SteerOnce() => g.Stick.SetValue(Choose());

    Vector2 lastChoice;

    Vector2 Choose()
    {
        var craft = g.Craft?.GetComponent<Burrowin_PlayerController>();
        if (craft is null)
            return Vector2.Zero;
        Transform? next = null;
        foreach (var t in g.Spawner.Active)
            if (
                g.Spawner.FrontEdge(t) > -Burrowin_TunnelDefaults.ObstacleHalfDepth - 0.8f
                && (next is null || t.Position.Z < next.Position.Z)
            )
                next = t;
        if (next is null)
            return lastChoice;
        var o = next.Entity.GetComponent<Burrowin_Obstacle>()!;
        var speed = MathF.Max(g.Manager.JetSpeed, 1);
        var arrival = MathF.Max(next.Position.Z, 0) / speed;
        var spin = o.rotating ? o.rotDegree * arrival : 0;
        // Also safe a little before and after the arrival, while the parts turn past the craft.
        var spread = o.rotating ? o.rotDegree * (2.2f / speed) : 0;
        var best = lastChoice;
        var bestCost = float.PositiveInfinity;
        foreach (var s in Candidates)
        {
            var p = craft.Shape(s) * craft.tunnelRadius;
            if (!Clear(next, p, spin - spread) || !Clear(next, p, spin) || !Clear(next, p, spin + spread))
                continue;
            var cost = Vector2.Distance(p, craft.CurrentXY) + s.Length() * 0.3f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        lastChoice = best;
        return best;
    }

    bool Clear(Transform obstacle, Vector2 point, float extraDegrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, extraDegrees * MathF.PI / 180) * obstacle.Rotation;
        var centre = new Vector2(obstacle.Position.X, obstacle.Position.Y);
        var inverse = Quaternion.Inverse(turn);
        var local = Vector3.Transform(new Vector3(point - centre, 0), inverse);
        var room = BurrowinTuning.CraftRadius + Margin;
        for (var i = 0; i < obstacle.ChildCount; i++)
        {
            var part = obstacle.GetChild(i);
            if (part.Entity.GetComponent<BoxCollider>() is not { } box)
                continue;
            var inPart = Vector3.Transform(local - part.LocalPosition, Quaternion.Inverse(part.LocalRotation));
            var half = box.Size / 2;
            if (MathF.Abs(inPart.X) < half.X + room && MathF.Abs(inPart.Y) < half.Y + room)
                return false;
        }
        return true;
    }
}

internal static class Burrowin_TunnelDefaults
{
    public const float ObstacleHalfDepth = BurrowinTuning.ObstacleDepth / 2;
}
