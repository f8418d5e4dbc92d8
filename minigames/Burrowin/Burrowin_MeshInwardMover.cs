/*
 * Starts one position tween and, when growth is positive, one scale tween for each live mesh, from
 * OnStart or a direct call to TweenMeshesInward. End points come from the mesh's pose at that
 * moment, so a later call builds on wherever the earlier one left it. No per-frame code here; the
 * tweens carry the motion.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Burrowin;

/// <summary>
/// A small flourish when the scene opens: chosen meshes glide part of the way toward a centre point and swell a
/// little, each by its own random share.
/// </summary>
public sealed class Burrowin_MeshInwardMover : Component
{
    public Transform?[] targetMeshes = new Transform?[4];
    public Transform? inwardCenter;
    public float tweenDuration = 1.25f;
    public Ease tweenEase = Ease.InOutSine;
    public float minInwardPercent = 0.3f,
        maxInwardPercent = 0.4f;
    public float minScaleUpPercent = 0.08f,
        maxScaleUpPercent = 0.12f;
    public bool tweenOnStart = true;

    public Transform Center => inwardCenter ?? Transform;

    protected override void OnStart()
    {
        if (tweenOnStart)
            TweenMeshesInward();
    }

    public void TweenMeshesInward()
    {
        if (targetMeshes.Length == 0)
            return;
        var c = Center.Position;
        foreach (var mesh in targetMeshes)
        {
            if (mesh is null || !mesh.Entity.IsAlive())
                continue;
            Tween.Kill(mesh);
            var lo = Math.Clamp(minInwardPercent, 0, 1);
            var hi = Math.Clamp(maxInwardPercent, 0, 1);
            // With the defaults, a draw of 0.5 gives 0.3 + 0.1 * 0.5 = 0.35, so a mesh 10 units
            // from the centre ends 6.5 away.
            var t = hi <= 0 ? 0 : lo + (hi - lo) * GlobalRandom.Value;
            if (mesh.Parent is { } parent)
            {
                var p = mesh.LocalPosition;
                // The centre is converted to the parent's space because this tween drives the
                // local position.
                var local = parent.InverseTransformPoint(c);
                mesh.TweenLocalPosition(p + (local - p) * t, tweenDuration).SetEase(tweenEase);
            }
            else
            {
                var p = mesh.Position;
                mesh.TweenPosition(p + (c - p) * t, tweenDuration).SetEase(tweenEase);
            }
            var gLo = MathF.Max(minScaleUpPercent, 0);
            // A maximum below the minimum is raised to it, so growth is then exactly the minimum.
            var gHi = MathF.Max(gLo, maxScaleUpPercent);
            var g = gLo + (gHi - gLo) * GlobalRandom.Value;
            if (gHi > 0 && g > 0)
                mesh.TweenScale(mesh.LocalScale * (1 + g), tweenDuration).SetEase(tweenEase);
        }
    }
}
