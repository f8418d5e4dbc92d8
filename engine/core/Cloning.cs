using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tellimo.Engine;

/// <summary>
/// Copies an entity tree. Components are copied field by field; every field that refers to an entity or component
/// inside the copied tree (directly, in an array or list, or as the target of a delegate) is pointed at its copy,
/// and arrays and lists are copied rather than shared. A plain object that a component owns (<see cref="IOwnedPart"/>)
/// is copied with it by the same rules, once however often it is referred to. References outside the tree are kept
/// as they are.
/// The whole copy is wired before any creation callback runs. A host that builds no frames leaves out the parts of
/// the tree that are only ever drawn (see <see cref="DrawnOnly"/>): references to them become null, and arrays and
/// lists of them lose those items.
/// </summary>
public static class Cloning
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>A copy of <paramref name="original"/> under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public static Entity Instantiate(Entity original, Transform? parent = null, bool worldPositionStays = false)
    {
        var map = new Dictionary<object, object?>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map, leaveOutDrawn: EngineHost.Current?.Options.BuildsFrames == false);
        // A snapshot: copying the fields adds the copies of owned parts to the map as they are met.
        foreach (var (source, value) in map.ToArray())
            if (value is Component c and not Transform)
                CopyFields(source, c, map);
        var world = parent?.Entity.World ?? EngineHost.Current?.Scenes.ActiveWorld;
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays);
        else if (world is not null)
        {
            if (worldPositionStays)
                copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.MoveToWorld(world);
        }
        return copy;
    }

    public static Entity Instantiate(Entity original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies the entity of <paramref name="original"/> and gives back the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var index = original.Entity.components.IndexOf(original);
        var copy = Instantiate(original.Entity, parent);
        return (T)copy.components[index];
    }

    /// <summary>
    /// A leaf whose every component draws: on a host that builds no frames it would only hold memory (a dedicated
    /// server's island and bodies are mostly such parts). Anything with a child or another component stays.
    /// </summary>
    static bool DrawnOnly(Entity e)
    {
        if (e.Transform.ChildCount > 0 || e.components.Count < 2 || e.Transform is RectTransform)
            return false;
        foreach (var c in e.components)
            if (c is not (Transform or Graphics.Renderer))
                return false;
        return true;
    }

    static void LeaveOut(Entity source, Dictionary<object, object?> map)
    {
        map[source] = null;
        foreach (var c in source.components)
            map[c] = null;
    }

    static Entity CopyTree(Entity source, Dictionary<object, object?> map, bool leaveOutDrawn)
    {
        var copy = Entity.CreateDetached(source.Name, source.Transform is RectTransform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var clone = NewInstance(c);
            clone.Entity = copy;
            clone.traits = c.traits;
            copy.components.Add(clone);
            if (clone.traits.ListensToCollisions)
                copy.collisionListeners++;
            map[c] = clone;
        }
        var t = source.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var original = t.GetChild(i).Entity;
            if (leaveOutDrawn && DrawnOnly(original))
            {
                LeaveOut(original, map);
                continue;
            }
            var child = CopyTree(original, map, leaveOutDrawn);
            child.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    /// <summary>
    /// A fresh component of the same type, so that its own field initialisers run (private caches and
    /// collections are its own); configured fields are then copied over from the original.
    /// </summary>
    static Component NewInstance(Component original)
    {
        var type = original.GetType();
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            var fresh = (Component)ctor.Invoke(null);
            fresh.Enabled = original.Enabled;
            return fresh;
        }
        return original.CloneShallow();
    }

    static void CopyFields(object source, object target, Dictionary<object, object?> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            if (value is null || field.FieldType.IsValueType || value is string)
            {
                field.SetValue(target, value);
                continue;
            }
            if (value is EngineObject or Delegate or Array or IOwnedPart || IsList(value.GetType()))
            {
                field.SetValue(target, Remap(value, map));
                continue;
            }
            // Another object: the copy keeps one its initialiser made; otherwise both share the original's.
            if (field.GetValue(target) is null)
                field.SetValue(target, value);
        }
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static bool LeftOut(object element, Dictionary<object, object?> map) =>
        element is EngineObject o && map.TryGetValue(o, out var mapped) && mapped is null;

    static object? Remap(object value, Dictionary<object, object?> map)
    {
        switch (value)
        {
            case EngineObject o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case IOwnedPart part:
                return CopyPart(part, map);
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                if (elementType.IsValueType)
                    return array.Clone();
                var kept = 0;
                foreach (var element in array)
                    if (element is null || !LeftOut(element, map))
                        kept++;
                var copy = Array.CreateInstance(elementType, kept);
                var at = 0;
                foreach (var element in array)
                    if (element is null)
                        at++;
                    else if (!LeftOut(element, map))
                        copy.SetValue(Remap(element, map), at++);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elementIsValue = value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var element in list)
                    if (elementIsValue || element is null)
                        copy.Add(element);
                    else if (!LeftOut(element, map))
                        copy.Add(Remap(element, map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>The copy of an owned part: a fresh instance of its type, its fields copied as a component's are.</summary>
    static object CopyPart(IOwnedPart part, Dictionary<object, object?> map)
    {
        if (map.TryGetValue(part, out var made))
            return made!;
        var type = part.GetType();
        var copy =
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(null)
            ?? throw new InvalidOperationException($"{type.FullName} is an owned part and needs a constructor without arguments.");
        map[part] = copy;
        CopyFields(part, copy, map);
        return copy;
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object?> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new List<Delegate>(parts.Length);
        foreach (var part in parts)
        {
            if (part.Target is EngineObject target && map.TryGetValue(target, out var mapped))
            {
                changed = true;
                // A call on a part that was left out goes with it.
                if (mapped is not null)
                    result.Add(Delegate.CreateDelegate(part.GetType(), mapped, part.Method));
            }
            else
                result.Add(part);
        }
        return changed ? Delegate.Combine([.. result]) : d;
    }

    static FieldInfo[] FieldsOf(Type type) =>
        fieldCache.GetOrAdd(
            type,
            static t =>
            {
                var fields = new List<FieldInfo>();
                for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
                    foreach (
                        var f in k.GetFields(
                            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
                        )
                    )
                        if (!f.IsLiteral)
                            fields.Add(f);
                return fields.ToArray();
            }
        );
}

/// <summary>
/// A plain object that belongs to the component (or the owned part) that refers to it, such as a node of a
/// component's own tree: a copy of the component gets a copy of it, rather than sharing the original's.
/// </summary>
public interface IOwnedPart;

/// <summary>A detached entity tree that is copied into scenes; read it freely without instantiating it.</summary>
public sealed class Template
{
    Template(Entity root) => Root = root;

    public Entity Root { get; }

    public string Name => Root.Name;

    /// <summary>Builds a template: <paramref name="build"/> fills the detached root; no callbacks run.</summary>
    public static Template Build(string name, Action<Entity> build, bool ui = false)
    {
        var root = Entity.CreateDetached(name, ui);
        build(root);
        return new Template(root);
    }

    public T? Get<T>()
        where T : class => Root.GetComponent<T>();

    public Entity Instantiate(Transform? parent = null) => Cloning.Instantiate(Root, parent);

    public Entity Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloning.Instantiate(Root, position, rotation, parent);
}
