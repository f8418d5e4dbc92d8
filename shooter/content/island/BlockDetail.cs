using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Content.Island;

/// <summary>
/// Shows a block's trees and palms in full near the camera and as simpler shapes beyond <see cref="NearDistance"/>,
/// so the whole island seen from the airplane stays within the triangle budget. Measured on the ground plane, with
/// a little hysteresis so a block on the boundary does not flicker.
/// </summary>
public sealed class BlockDetail : Component
{
    public const float NearDistance = 130;
    const float Hysteresis = 8;

    public MeshRenderer? Near;
    public MeshRenderer? Far;
    bool near = true;

    protected override void OnStart() => Show(near);

    protected override void OnLateUpdate()
    {
        // A process that builds no frames never shows either set: leave the frame callbacks until re-enabled.
        if (EngineHost.Current?.Options.BuildsFrames == false)
        {
            PauseUpdates(true);
            return;
        }
        if (Camera.Main is not { } camera)
            return;
        var eye = camera.Transform.Position;
        var at = Transform.Position;
        var d = Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(at.X, at.Z));
        var wanted = near ? d < NearDistance + Hysteresis : d < NearDistance - Hysteresis;
        if (wanted != near)
            Show(wanted);
    }

    void Show(bool close)
    {
        near = close;
        if (Near is not null)
            Near.Enabled = close;
        if (Far is not null)
            Far.Enabled = !close;
    }
}
