using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Burrowin;

/// <summary>
/// A ring of tunnel segments under one parent that slides toward the camera; the segment the camera has left a
/// whole length behind goes to the far end, at most one per frame.
/// </summary>
public sealed class Burrowin_TunnelSpawn : Component
{
    public Transform? tunnelParent;
    public int poolSize = 5;
    public float tunnelLength = 30;
    public Transform?[] tunnels = [];
    public int headCount;

    /// <summary>The camera whose depth decides when a segment is behind; the main camera when not set.</summary>
    public Camera? viewCamera;

    protected override void OnStart()
    {
        tunnels = new Transform?[poolSize];
        if (Burrowin_ObjectPooler.Instance is not { } pooler)
        {
            Log.Error("[TunnelSpawn] ObjectPooler.Instance is missing.");
            Enabled = false;
            return;
        }
        for (var i = 0; i < poolSize; i++)
        {
            var e = pooler.SpawnFromPool("Tunnel", new Vector3(0, 0, i * tunnelLength), Quaternion.Identity);
            if (e is null)
                continue;
            if (tunnelParent is not null)
                e.Transform.SetParent(tunnelParent, worldPositionStays: true);
            tunnels[i] = e.Transform;
        }
    }

    protected override void OnUpdate()
    {
        if (Burrowin_GameManager.instance is not { IsRunning: true } gm || tunnelParent is null || tunnels.Length == 0)
            return;
        tunnelParent.Position -= tunnelParent.Forward * (gm.JetSpeed * Time.DeltaTime);
        var camera = viewCamera.IsAlive() ? viewCamera : Camera.Main;
        if (camera is null || tunnels[headCount] is not { } head)
            return;
        if (camera.Transform.Position.Z <= head.Position.Z + tunnelLength)
            return;
        var farthest = float.NegativeInfinity;
        foreach (var t in tunnels)
            if (t is not null)
                farthest = MathF.Max(farthest, t.Position.Z);
        head.Position = new Vector3(0, 0, farthest + tunnelLength);
        headCount = (headCount + 1) % poolSize;
    }
}
