/*
 * Finds the controller's layers and states by name, by type or by both. The overloads all end in
 * one of two loops, one for layers and one for states, which walk LayerArray in order and stop at
 * the first hit. That array is empty before creation and after destruction, so a search then finds
 * nothing.
 */
namespace Tellimo.Modules.Animation;

public partial class AnimationController
{
    // Names are compared ordinally; a name of null matches every object, an empty name only an empty one.
    static bool NameMatches(string? name, AnimationLayer layer) =>
        name is null || string.Equals(layer.Name, name, StringComparison.Ordinal);

    public AnimationLayer? FindLayer(string? layerName) => FindLayer<AnimationLayer>(layerName);

    public T? FindLayer<T>()
        where T : AnimationLayer => FindLayer<T>((string?)null);

    public T? FindLayer<T>(string? layerName)
        where T : AnimationLayer
    {
        // Type and name must both fit: with layers Base and Upper, both of type T, the name Upper
        // passes over Base, while null returns Base.
        foreach (var layer in LayerArray)
            if (layer is T typed && NameMatches(layerName, layer))
                return typed;
        return null;
    }

    public bool FindLayer<T>(out T? layer)
        where T : AnimationLayer => (layer = FindLayer<T>((string?)null)) is not null;

    public bool FindLayer<T>(string? layerName, out T? layer)
        where T : AnimationLayer => (layer = FindLayer<T>(layerName)) is not null;

    public AnimationState? FindState(string? stateName) => FindState<AnimationState>(stateName, out var s) ? s : null;

    public T? FindState<T>()
        where T : AnimationState => FindState<T>(null, out var s) ? s : null;

    public T? FindState<T>(string? stateName)
        where T : AnimationState => FindState<T>(stateName, out var s) ? s : null;

    public bool FindState<T>(out T? state)
        where T : AnimationState => FindState(null, out state);

    /// <summary>Each layer in order, with recursion; the first hit wins.</summary>
    public bool FindState<T>(string? stateName, out T? state)
        where T : AnimationState
    {
        foreach (var layer in LayerArray)
            if (layer.FindState(stateName, out state, recursive: true))
                return true;
        // With no layers the loop never assigns the out parameter, so it is set here.
        state = null;
        return false;
    }
}
