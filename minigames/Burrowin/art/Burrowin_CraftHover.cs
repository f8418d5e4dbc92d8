using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>A gentle bob of the craft's model, so it floats rather than sits on rails.</summary>
public sealed class Burrowin_CraftHover : Component
{
    public float amplitude = 0.06f;
    public float rate = 2.3f;

    protected override void OnUpdate() => Transform.LocalPosition = new Vector3(0, MathF.Sin(Time.Now * rate) * amplitude, 0);
}
