namespace Tellimo.Modules.Animation;

/// <summary>Carries one kind of animation value for every object of the controller's tree that has it.</summary>
public interface IAnimationPropertyProvider
{
    int WordCount { get; }

    void Initialize(AnimationController controller);

    void Deinitialize();

    void Read(ref AnimationReadWriteInfo readWriteInfo);

    void Write(ref AnimationReadWriteInfo readWriteInfo);

    void Interpolate(ref AnimationInterpolationInfo interpolationInfo);
}

/// <summary>
/// Where a provider learns which of its items a write may pass by while the controller does not list them: states
/// that rest with their words at 0, and layers whose words hold their values.
/// </summary>
interface IListedWrites
{
    void UseWriteList(AnimationController controller);
}

/// <summary>
/// The base of the providers: collects the items that implement <typeparamref name="T"/> in tree order (the
/// controller, then each layer followed by its states depth-first) and counts their words once, at initialisation.
/// </summary>
public abstract class AnimationPropertyProvider<T> : IAnimationPropertyProvider, IListedWrites
    where T : class
{
    T[] _items = [];
    int _wordCount;

    // Where a write may pass some items by: the controller, the first word of each item, the items that are written
    // every time (in tree order), and per listed number the item of that state or layer (-1 for none). Empty otherwise.
    AnimationController? _controller;
    int[] _positions = [];
    int[] _alwaysWritten = [];
    int[] _itemOfNumber = [];

    public int WordCount => _wordCount;

    protected IReadOnlyList<T> Items => _items;

    public void Initialize(AnimationController controller)
    {
        var items = new List<T>();
        controller.VisitTree(o =>
        {
            if (o is T item)
                items.Add(item);
        });
        _items = [.. items];
        _wordCount = 0;
        foreach (var item in _items)
            _wordCount += GetWordCount(item);
        OnInitialize(controller);
    }

    public void Deinitialize()
    {
        OnDeinitialize();
        _items = [];
        _controller = null;
        _positions = _alwaysWritten = _itemOfNumber = [];
        _wordCount = 0;
    }

    public void Read(ref AnimationReadWriteInfo readWriteInfo)
    {
        foreach (var item in _items)
            Read(item, ref readWriteInfo);
    }

    public void Write(ref AnimationReadWriteInfo readWriteInfo)
    {
        var items = _items;
        if (_controller is not { } controller)
        {
            foreach (var item in items)
                Write(item, ref readWriteInfo);
            return;
        }
        // A state that rests and was written since holds 0 here already, and a layer left alone since holds its
        // values: only the listed ones are asked. Every item keeps its place, so the words come out as a write of
        // all of them in order would leave them.
        var start = readWriteInfo.Position;
        var positions = _positions;
        foreach (var i in _alwaysWritten)
        {
            readWriteInfo.Position = start + positions[i];
            Write(items[i], ref readWriteInfo);
        }
        var itemOfNumber = _itemOfNumber;
        foreach (var number in controller.Unwritten)
            if (itemOfNumber[number] is var i and >= 0)
            {
                readWriteInfo.Position = start + positions[i];
                Write(items[i], ref readWriteInfo);
            }
        readWriteInfo.Position = start + _wordCount;
    }

    void IListedWrites.UseWriteList(AnimationController controller)
    {
        var positions = new int[_items.Length];
        var always = new List<int>();
        var itemOfNumber = new int[controller.ListedCount];
        Array.Fill(itemOfNumber, -1);
        var any = false;
        var position = 0;
        for (var i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            positions[i] = position;
            position += GetWordCount(item);
            if (item is AnimationState { RestingNumber: >= 0 and var number } && IsZeroAtRest(item))
            {
                itemOfNumber[number] = i;
                any = true;
            }
            else if (item is AnimationLayer { Number: >= 0 and var layer } && IsLayerValue(item))
            {
                itemOfNumber[layer] = i;
                any = true;
            }
            else
                always.Add(i);
        }
        if (!any)
            return;
        _controller = controller;
        _positions = positions;
        _alwaysWritten = [.. always];
        _itemOfNumber = itemOfNumber;
    }

    public void Interpolate(ref AnimationInterpolationInfo interpolationInfo)
    {
        foreach (var item in _items)
        {
            Interpolate(item, ref interpolationInfo);
            interpolationInfo.Offset += GetWordCount(item);
        }
    }

    protected abstract int GetWordCount(T item);

    protected abstract void Read(T item, ref AnimationReadWriteInfo readWriteInfo);

    protected abstract void Write(T item, ref AnimationReadWriteInfo readWriteInfo);

    /// <summary>Sets the item's interpolated value from the words at the info's offset; the base moves the offset on.</summary>
    protected abstract void Interpolate(T item, ref AnimationInterpolationInfo interpolationInfo);

    protected virtual void OnInitialize(AnimationController controller) { }

    /// <summary>Whether the item has one word, which is 0 whenever it rests (its weight, fade and time are what a reset clears).</summary>
    private protected virtual bool IsZeroAtRest(T item) => false;

    /// <summary>Whether the item is a layer's own weight or fade, which tells the controller of every change.</summary>
    private protected virtual bool IsLayerValue(T item) => false;

    protected virtual void OnDeinitialize() { }
}
