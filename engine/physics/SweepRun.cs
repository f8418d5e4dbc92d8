using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// Colliders by the low X of their filed boxes in one flat array: the ones that move (characters, bodies, a door),
/// and apart from them the few that take part in reports (triggers, listeners). Movers refile only when they outgrow
/// their filed box, and then by a fraction of a metre, so a refile shifts a piece a place or two; a query reads only
/// the run of pieces whose X range can reach its box. A piece wider than <see cref="Widest"/> stays in a short list
/// of its own that every query reads whole, so that one long platform never widens every run.
/// </summary>
internal sealed class SweepRun
{
    /// <summary>A filed piece; its collider sits beside its handle, so that a query hands it on without going to the
    /// handle for it.</summary>
    struct Piece
    {
        public Vector3 Min;
        public Vector3 Max;
        public ColliderProxy Proxy;
        public Collider Owner;
    }

    /// <summary>The widest piece, along X, kept in the sorted run.</summary>
    const float Widest = 8;

    const int Wide = -2;

    Piece[] pieces = new Piece[64];
    int count;

    /// <summary>The widest box in the run so far: a query reaches back this far past its own low X.</summary>
    float reach;
    Piece[] wide = new Piece[4];
    int wideCount;

    public int Count => count + wideCount;

    public void Add(ColliderProxy c)
    {
        c.FiledBox(out var min, out var max);
        var piece = new Piece
        {
            Min = min,
            Max = max,
            Proxy = c,
            Owner = c.Owner,
        };
        if (max.X - min.X > Widest)
        {
            if (wideCount == wide.Length)
                Array.Resize(ref wide, wideCount * 2);
            wide[wideCount++] = piece;
            c.Slot = Wide;
            return;
        }
        if (count == pieces.Length)
            Array.Resize(ref pieces, count * 2);
        pieces[count] = piece;
        c.Slot = count++;
        Settle(count - 1);
    }

    public void Remove(ColliderProxy c)
    {
        var slot = c.Slot;
        c.Slot = -1;
        if (slot == Wide)
        {
            var at = 0;
            while (wide[at].Proxy != c)
                at++;
            wide[at] = wide[--wideCount];
            wide[wideCount] = default;
            return;
        }
        if (slot < 0)
            return;
        for (var i = slot; i < count - 1; i++)
        {
            pieces[i] = pieces[i + 1];
            pieces[i].Proxy.Slot = i;
        }
        pieces[--count] = default;
    }

    /// <summary>Takes a piece's new filed box.</summary>
    public void Update(ColliderProxy c)
    {
        var slot = c.Slot;
        c.FiledBox(out var min, out var max);
        if (slot == Wide || max.X - min.X > Widest)
        {
            Remove(c);
            Add(c);
            return;
        }
        pieces[slot].Min = min;
        pieces[slot].Max = max;
        Settle(slot);
    }

    /// <summary>Moves the piece at <paramref name="slot"/> to its place in X order.</summary>
    void Settle(int slot)
    {
        var piece = pieces[slot];
        reach = MathF.Max(reach, piece.Max.X - piece.Min.X);
        var i = slot;
        while (i > 0 && pieces[i - 1].Min.X > piece.Min.X)
        {
            pieces[i] = pieces[i - 1];
            pieces[i].Proxy.Slot = i;
            i--;
        }
        while (i < count - 1 && pieces[i + 1].Min.X < piece.Min.X)
        {
            pieces[i] = pieces[i + 1];
            pieces[i].Proxy.Slot = i;
            i++;
        }
        pieces[i] = piece;
        piece.Proxy.Slot = i;
    }

    /// <summary>Adds every piece whose filed box passes <paramref name="test"/>, of those whose X range meets
    /// <paramref name="lowX"/> to <paramref name="highX"/> (which must hold every box the test keeps), in no
    /// particular order.</summary>
    public void Query<T>(T test, float lowX, float highX, ColliderBuffer into)
        where T : struct, IBoxTest
    {
        // The first piece whose low X is at least lowX - reach, with room for rounding: none before it reaches lowX.
        var from = lowX - (reach + 0.01f);
        // Halving by a conditional move rather than a branch: which way a query goes is as good as random.
        var lo = 0;
        var left = count;
        while (left > 1)
        {
            var half = left >>> 1;
            lo = pieces[lo + half - 1].Min.X < from ? lo + half : lo;
            left -= half;
        }
        if (left == 1 && pieces[lo].Min.X < from)
            lo++;
        for (var i = lo; i < count && pieces[i].Min.X <= highX; i++)
            if (test.Meets(pieces[i].Min, pieces[i].Max))
                into.Add(pieces[i].Owner);
        for (var i = 0; i < wideCount; i++)
            if (test.Meets(wide[i].Min, wide[i].Max))
                into.Add(wide[i].Owner);
    }
}
