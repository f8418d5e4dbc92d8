using System.Collections;

namespace Tellimo.Engine;

/// <summary>
/// A list shown read-only whose <c>foreach</c> allocates nothing: the list's own enumerator is a struct, which an
/// <see cref="IReadOnlyList{T}"/> property would box on every walk.
/// </summary>
public readonly struct ReadOnlyListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
