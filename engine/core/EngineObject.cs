using System.Diagnostics.CodeAnalysis;

namespace Tellimo.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: entities and their components.</summary>
public abstract class EngineObject
{
    static int nextId;

    protected EngineObject() => AssignNewId();

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; private set; }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>True once the object has been destroyed. Destroyed objects must be treated as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{GetType().Name}#{InstanceId}";
}

public static class ExistenceExtensions
{
    /// <summary>
    /// The one test that a thing is still there: false for null and for a destroyed entity or component,
    /// also when it is held through an interface or as a plain object.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this object? value) =>
        value switch
        {
            null => false,
            EngineObject o => !o.IsDestroyed,
            _ => true,
        };

    /// <summary>The value itself when alive, otherwise null: for <c>?.</c> chains over possibly destroyed objects.</summary>
    public static T? OrNull<T>(this T? value)
        where T : class => value.IsAlive() ? value : null;
}
