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
/// The base of the providers: collects the items that implement <typeparamref name="T"/> in tree order (the
/// controller, then each layer followed by its states depth-first) and counts their words once, at initialisation.
/// </summary>
public abstract class AnimationPropertyProvider<T> : IAnimationPropertyProvider
    where T : class
{
    T[] _items = [];
    int _wordCount;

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
        _wordCount = 0;
    }

    public void Read(ref AnimationReadWriteInfo readWriteInfo)
    {
        foreach (var item in _items)
            Read(item, ref readWriteInfo);
    }

    public void Write(ref AnimationReadWriteInfo readWriteInfo)
    {
        foreach (var item in _items)
            Write(item, ref readWriteInfo);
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

    protected virtual void OnDeinitialize() { }
}
