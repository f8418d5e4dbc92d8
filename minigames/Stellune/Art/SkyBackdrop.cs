using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Stellune;

/// <summary>Keeps the sky gradient filling the game camera's view as it moves and zooms.</summary>
public sealed class SkyBackdrop : Component
{
    public Camera? view;

    protected override void OnLateUpdate()
    {
        view ??= Camera.Main;
        if (view is null)
            return;
        var p = view.Transform.Position;
        var h = view.OrthographicSize * 2.1f;
        Transform.Position = new Vector3(p.X, p.Y, StelluneArt.SkyZ);
        Transform.LocalScale = new Vector3(h * MathF.Max(view.Aspect, 0.3f), h, 1);
    }
}

/// <summary>Makes the chosen environment's sand the look of every chunk baked from now on.</summary>
public sealed class EnvLookActivator : Component
{
    public DuneLook? dunes;

    protected override void OnEnable()
    {
        if (dunes is not null)
            DuneLook.Current = dunes;
    }
}
