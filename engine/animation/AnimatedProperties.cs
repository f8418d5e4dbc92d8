namespace Tellimo.Engine.Animation;

/// <summary>Makes the setter of a named float property on an entity, or null when the entity has none.</summary>
public delegate Action<float>? PropertyBinder(Entity target);

/// <summary>
/// The float properties that clips may key by name, registered by whoever owns them (the interface registers
/// "alpha" for its panels, for example). Registrations are code, not state: they outlive an engine reset.
/// </summary>
public static class AnimatedProperties
{
    static readonly Dictionary<string, PropertyBinder> binders = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Adds or replaces the binder of <paramref name="property"/>.</summary>
    public static void Register(string property, PropertyBinder binder)
    {
        lock (Gate)
            binders[property] = binder;
    }

    public static PropertyBinder? Find(string property)
    {
        lock (Gate)
            return binders.GetValueOrDefault(property);
    }
}
