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

/// <summary>Where the controller learns which of a provider's words hold 0 while their state rests.</summary>
interface IRestingWords
{
    /// <summary>Appends, per word of this provider, the resting flag of the state whose 0 it holds then, or -1.</summary>
    void AddRestingNumbers(List<int> numbers);

    /// <summary>The controller's resting numbers of every animation word, and its resting flags.</summary>
    void UseRestingWords(int[] numbers, bool[] resting);
}

/// <summary>
/// The base of the providers: collects the items that implement <typeparamref name="T"/> in tree order (the
/// controller, then each layer followed by its states depth-first) and counts their words once, at initialisation.
/// </summary>
public abstract class AnimationPropertyProvider<T> : IAnimationPropertyProvider, IRestingWords
    where T : class
{
    T[] _items = [];
    int _wordCount;

    // Per animation word, the resting flag of the state whose 0 it holds at rest (-1 for none), and the flags;
    // empty unless some item of this provider can rest.
    int[] _restingWords = [];
    bool[] _resting = [];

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
        _restingWords = [];
        _resting = [];
        _wordCount = 0;
    }

    public void Read(ref AnimationReadWriteInfo readWriteInfo)
    {
        foreach (var item in _items)
            Read(item, ref readWriteInfo);
    }

    public void Write(ref AnimationReadWriteInfo readWriteInfo)
    {
        var words = _restingWords;
        if (words.Length == 0)
        {
            foreach (var item in _items)
                Write(item, ref readWriteInfo);
            return;
        }
        // A state at rest holds 0 here: where its word already does, there is nothing to write and nothing to ask it.
        var resting = _resting;
        var items = _items;
        for (var i = 0; i < items.Length; i++)
        {
            var number = words[readWriteInfo.Position];
            if (number >= 0 && resting[number] && readWriteInfo.Peek() == 0)
                readWriteInfo.Position++;
            else
                Write(items[i], ref readWriteInfo);
        }
    }

    void IRestingWords.AddRestingNumbers(List<int> numbers)
    {
        foreach (var item in _items)
        {
            var number = item is AnimationState s && IsZeroAtRest(item) ? s.RestingNumber : -1;
            numbers.Add(number);
            for (var w = 1; w < GetWordCount(item); w++)
                numbers.Add(-1);
        }
    }

    void IRestingWords.UseRestingWords(int[] numbers, bool[] resting)
    {
        var any = false;
        foreach (var item in _items)
            any |= item is AnimationState s && IsZeroAtRest(item) && s.RestingNumber >= 0;
        _restingWords = any ? numbers : [];
        _resting = resting;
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

    protected virtual void OnDeinitialize() { }
}
