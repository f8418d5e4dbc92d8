using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Modules.Outline;

/// <summary>One registration: the object, its renderers, and the live settings the pass reads every frame.</summary>
public sealed class OutlineObject(Entity gameObject, List<Renderer> renderers, IOutlineSettings settings)
{
    public Entity GameObject { get; } = gameObject;

    public List<Renderer> Renderers { get; } = renderers;

    public IOutlineSettings Settings { get; } = settings;
}
