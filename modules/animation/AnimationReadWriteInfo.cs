namespace Tellimo.Modules.Animation;

/// <summary>A cursor over a controller's words for one read or write: each access moves it on by one word.</summary>
public ref struct AnimationReadWriteInfo(Span<int> words)
{
    readonly Span<int> words = words;

    /// <summary>Index of the next word.</summary>
    public int Position;

    public int ReadInt() => words[Position++];

    /// <summary>The next word, left unread.</summary>
    public readonly int Peek() => words[Position];

    public float ReadFloat() => BitConverter.Int32BitsToSingle(words[Position++]);

    public void Write(int value) => words[Position++] = value;

    public void Write(float value) => words[Position++] = BitConverter.SingleToInt32Bits(value);

    /// <summary>The next <paramref name="count"/> words, consumed.</summary>
    public Span<int> Take(int count)
    {
        var span = words.Slice(Position, count);
        Position += count;
        return span;
    }
}
