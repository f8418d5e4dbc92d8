using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A surface's tag as it travels in shot and projectile records: a stable 32-bit hash of the tag text, the same on
/// every peer, with the default tag and no object both counting as no tag (0).
/// </summary>
public static class SurfaceTag
{
    public const string Untagged = "Untagged";

    public static int HashOf(string tag) => string.IsNullOrEmpty(tag) || tag == Untagged ? 0 : unchecked((int)StableHash.Hash32(tag));

    public static int Of(Entity? entity) => entity is null ? 0 : HashOf(entity.Tag);
}

/// <summary>A value by surface tag, looked up by the tag's hash; untagged and unknown surfaces get the fallback.</summary>
public sealed class SurfaceTable<T>
{
    public T Fallback = default!;

    readonly List<(string Tag, T Value)> _entries = [];
    int[]? _hashes;

    /// <summary>Adds a tag's value; the first entry of a tag wins.</summary>
    public SurfaceTable<T> With(string tag, T value)
    {
        _entries.Add((tag, value));
        _hashes = null;
        return this;
    }

    public T Get(int tagHash)
    {
        if (tagHash == 0)
            return Fallback;
        // Hashed once, on the first tagged lookup.
        _hashes ??= _entries.Select(e => SurfaceTag.HashOf(e.Tag)).ToArray();
        for (var i = 0; i < _hashes.Length; i++)
            if (_hashes[i] == tagHash)
                return _entries[i].Value;
        return Fallback;
    }
}
